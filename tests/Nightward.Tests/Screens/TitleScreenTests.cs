/*
 * Checks the title screen: the two opening cards and the fader between them, the start button's
 * way to the map, the values of a first run and the button's language. The cards run on a clock
 * that starts with the scene, and the start button's fade runs beside them on the same fader.
 * OpenTitle readies an empty map scene before the load, so that leaving the title stays quick to
 * check.
 */
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.UI;
using Nightward.Flow;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

public class TitleScreenTests
{
    private static GameHarness OpenTitle()
    {
        var game = new GameHarness();
        game.EmptyScene("Stage");
        game.Load("Scene_Menu");
        return game;
    }

    private static TitleScreen Title() => GameObject.Find("Title")!.GetComponent<TitleScreen>()!;

    private static Image Fader() => GameObject.Find("Fader")!.GetComponent<Image>()!;

    /// <summary>
    /// The rows trace one timeline. The fader darkens from 3 to 4 s, the first card goes at 4 s,
    /// and the dark then clears. It darkens again from 8 to 9 s, the second card goes, and the
    /// fader is switched off at 10 s. The second card counts as shown from the start, even while
    /// the first is up.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true, true, true, 0f)]
    [InlineData(2.9f, true, true, true, 0f)]
    [InlineData(3.5f, true, true, true, 0.5f)]
    [InlineData(3.9f, true, true, true, 0.9f)]
    [InlineData(4.1f, false, true, true, 0.9f)]
    [InlineData(6.0f, false, true, true, 0f)]
    [InlineData(8.5f, false, true, true, 0.5f)]
    [InlineData(9.5f, false, false, true, 0.5f)]
    [InlineData(9.9f, false, false, true, 0.1f)]
    [InlineData(10.1f, false, false, false, 0f)]
    public void TheCardsFollowTheClock(float seconds, bool studioCardShown, bool headphonesCardShown, bool faderOn, float faderAlpha)
    {
        using GameHarness game = OpenTitle();
        game.Seconds(seconds);
        Assert.Equal(studioCardShown, GameObject.Find("TolvekPanel") != null);
        Assert.Equal(headphonesCardShown, GameObject.Find("HeadsetPanel") != null);
        Assert.Equal(faderOn, Fader().enabled);
        // The alpha is compared only while the fader is on; once it is off, the row's value goes
        // unused.
        if (faderOn) Assert.InRange(Fader().DisplayTint.a, faderAlpha - 0.05f, faderAlpha + 0.05f);
    }

    [Fact]
    public void ALongFrameMovesTheCardsOnByOneStepOnly()
    {
        using GameHarness game = OpenTitle();
        // The clock caps a frame's length, so the cap is raised to let a 12 s frame through whole.
        game.Runtime.Clock.MaximumDeltaTime = 30f;
        int studioGone = -1, headphonesGone = -1, faderOff = -1;
        for (int frame = 0; frame < 6; frame++)
        {
            game.Frame(12f);
            // Each frame number is kept only the first time; -1 means the change has not been seen
            // yet.
            if (studioGone < 0 && GameObject.Find("TolvekPanel") == null) studioGone = frame;
            if (headphonesGone < 0 && GameObject.Find("HeadsetPanel") == null) headphonesGone = frame;
            if (faderOff < 0 && !Fader().enabled) faderOff = frame;
        }
        // Every step is long overdue, yet one frame takes one: the fade between the cards has a
        // frame of its own, and the fader goes off in the frame after the second card.
        Assert.True(studioGone >= 0 && faderOff >= 0, $"the cards did not all go: {studioGone}, {headphonesGone}, {faderOff}");
        Assert.Equal(2, headphonesGone - studioGone);
        Assert.Equal(1, faderOff - headphonesGone);
    }

    [Fact]
    public void StartDuringTheCardsOpensTheMapASecondLaterWhileTheCardsGoOn()
    {
        using GameHarness game = OpenTitle();
        game.Seconds(3.5f);
        AudioSource music = GameObject.Find("Title Music")!.GetComponent<AudioSource>()!;
        float volumeBefore = music.volume;
        // At 3.5 s the fader is about half dark, on its way to the first card's change.
        float darkBefore = Fader().DisplayTint.a;
        GameObject.Find("StartButton")!.GetComponent<Button>()!.Press();
        Assert.True(GameObject.Find("Click") != null, "the click flash shows at once");
        int pressFrame = game.Runtime.Clock.FrameCount;

        // The cards' step at 4 s still runs, but the dark keeps coming down.
        game.Seconds(0.6f);
        Assert.Null(GameObject.Find("TolvekPanel"));
        Assert.True(Fader().enabled);
        // The cards alone would be clearing the dark by now, at 4.1 s. It must instead have grown
        // by at least 0.25, which shows that the start button's fade has the upper hand.
        Assert.InRange(Fader().DisplayTint.a, darkBefore + 0.25f, 1f);
        // The music falls by 0.5 a second, so 0.6 s takes off about 0.3.
        Assert.InRange(music.volume, volumeBefore - 0.5f * 0.62f, volumeBefore - 0.5f * 0.58f);

        game.FramesUntilLoad(1f);
        Assert.Equal("Stage", game.Loads[^1]);
        // The added one counts the frame of the press as well: a press in frame 100 and a load in
        // frame 129 make 30 frames.
        float secondsToLoad = (game.LastLoadFrame - pressFrame + 1) * game.FrameTime;
        Assert.InRange(secondsToLoad, 1f, 1f + 2 * game.FrameTime);
    }

    [Fact]
    public void AFirstRunReachesTheTitleWithTheFirstStartValues()
    {
        using GameHarness game = OpenTitle();
        game.Frames(1);
        // Reaching the title writes no save; the first values exist in memory only.
        Assert.False(File.Exists(game.SavePath));
        Assert.Equal(GameHarness.Values(1, 0, 1, 0, 0), game.MemoryValues());
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Chinese has no label of its own here and falls back to the English text and font.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Start", "en")]
    [InlineData(SystemLanguage.Korean, "시작", "ko")]
    [InlineData(SystemLanguage.Japanese, "スタート", "ja")]
    [InlineData(SystemLanguage.Chinese, "Start", "en")]
    public void TheStartButtonSpeaksTheDevicesLanguage(SystemLanguage language, string label, string font)
    {
        using var game = new GameHarness(language);
        game.Load("Scene_Menu");
        Text text = GameObject.Find("StartButton")!.GetComponentInChildren<Text>()!;
        Assert.Equal(label, text.text);
        Assert.Equal(font, text.font!.name);
    }
}
