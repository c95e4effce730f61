/*
 * Plays the last stage, where reaching the television starts a timed news report that ends by
 * clearing the stage and returning to the title. PlayLastStage opens the scene in a chosen
 * language, and the small lookups find its objects by name on each call. ReachTheTelevision
 * triggers the report and returns the clock time from which the timeline is measured. The other
 * tests check the language of the texts and which objects can set off the report.
 */
using Nightward.Engine;
using Nightward.Engine.UI;
using Nightward.Flow;
using Nightward.StageSelect;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

public class LastStageTests
{
    private static GameHarness PlayLastStage(SystemLanguage language = SystemLanguage.English)
    {
        var game = new GameHarness(language);
        game.EmptyScene("Scene_Menu");
        // The progress number and the scene number differ here: nowStage is 27 while the scene is
        // Stage_37.
        game.Data.nowStage = 27;
        game.Load("Stage_37");
        return game;
    }

    private static LastStageController Television() => GameObject.Find("Television")!.GetComponent<LastStageController>()!;

    private static Text NewsLine() => GameObject.Find("News Line")!.GetComponent<Text>()!;

    /// <summary>The set has come on: its light shines at full.</summary>
    private static bool TelevisionOn() => GameObject.Find("TV Light")!.GetComponent<Nightward.Engine.Rendering.Light>()!.intensity == 7f;

    /// <summary>Puts the player in front of the television and runs until it comes on; the game time then.</summary>
    private static float ReachTheTelevision(GameHarness game)
    {
        // Five seconds without anyone near the set must leave it dark, with the text and the fader
        // fully transparent, so the report depends on the approach and not on time.
        game.Seconds(5f);
        Assert.False(TelevisionOn());
        Assert.Equal(0f, NewsLine().DisplayTint.a);
        Assert.Equal(0f, GameObject.Find("News Fader")!.GetComponent<Image>()!.DisplayTint.a);
        game.Player.GetComponent<Rigidbody>()!.position = new System.Numerics.Vector3(0f, 0f, 3.4f);
        // The body and the transform are both moved, so that neither still holds the old place
        // when the next frame runs.
        game.Player.transform.position = new System.Numerics.Vector3(0f, 0f, 3.4f);
        // Allows up to ten frames for the contact to register, and stops at the first lit frame so
        // that the returned time is close to the start of the report.
        for (int frame = 0; frame < 10 && !TelevisionOn(); frame++) game.Frames(1);
        Assert.True(TelevisionOn());
        return game.Runtime.Clock.Time;
    }

    [Fact]
    public void TheNewsReportRunsItsTimelineAndTheStageClearsAt24Seconds()
    {
        using GameHarness game = PlayLastStage();
        float reached = ReachTheTelevision(game);
        Assert.Equal(7f, GameObject.Find("TV Light")!.GetComponent<Nightward.Engine.Rendering.Light>()!.intensity);
        Assert.Single(game.Sounds("tvStatic"));

        // Runs up to a moment counted from the start of the report. Each wait is worked out from
        // the current clock, so frame rounding does not add up; the moments must be given in
        // rising order.
        void At(float seconds) => game.Seconds(reached + seconds - game.Runtime.Clock.Time);

        At(2.5f);
        Assert.StartsWith("A schizophrenic patient has managed to escape from the hospital today.", NewsLine().text);
        Assert.Equal(1f, NewsLine().DisplayTint.a);
        Assert.Single(game.Sounds("newsJingle"));
        At(6.5f);
        // Caught in the middle of fading out, between the first text at 2.5 seconds and the second
        // at 8.5.
        Assert.InRange(NewsLine().DisplayTint.a, 0.3f, 0.7f);
        At(8.5f);
        Assert.StartsWith("The patient tends to stay away from other people,", NewsLine().text);
        Assert.Equal(1f, NewsLine().DisplayTint.a);
        At(13.5f);
        Assert.StartsWith("The patient", NewsLine().text);
        At(15.5f);
        Assert.StartsWith("If you find anybody suspicious, please contact us at", NewsLine().text);
        Image fader = GameObject.Find("News Fader")!.GetComponent<Image>()!;
        At(19f);
        // The screen is about half dark at 19 seconds and fully dark by 23.2, before the stage is
        // cleared.
        Assert.InRange(fader.DisplayTint.a, 0.4f, 0.6f);
        At(23.2f);
        Assert.Equal(1f, fader.DisplayTint.a);
        GameController controller = game.Controller;
        At(23.9f);
        // The two checks at 23.9 and 24.1 pin the clear to 24 seconds, within a tenth either way.
        Assert.False(controller.stageClear);
        At(24.1f);
        Assert.True(controller.stageClear);

        game.FramesUntilLoad(5f);
        Assert.Equal("Scene_Menu", game.Loads[^1]);
        // Winning the last stage opens no further one, so the progress stays at 27.
        Assert.Equal(27, game.Data.nowStage);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "en", "A schizophrenic patient")]
    [InlineData(SystemLanguage.Korean, "ko", "오늘 한 조현병 환자가")]
    [InlineData(SystemLanguage.Japanese, "ja", "本日、統合失調症の患者が")]
    [InlineData(SystemLanguage.Other, "en", "A schizophrenic patient")]
    public void TheNewsSpeaksTheDevicesLanguageInItsFont(SystemLanguage language, string font, string opening)
    {
        using GameHarness game = PlayLastStage(language);
        game.Frames(2);
        // A language without its own texts, given here as Other, falls back to the English font
        // and wording.
        Assert.Equal(font, NewsLine().font!.name);
        Assert.StartsWith(opening, Television().lastText1String);
        Assert.NotEqual(Television().lastText1String, Television().lastText2String);
        Assert.NotEqual(Television().lastText2String, Television().lastText3String);
    }

    [Fact]
    public void ThePlayerWalkingUpToTheTelevisionStartsTheNews()
    {
        using GameHarness game = PlayLastStage();
        // The tap comes at 3 seconds and lands on the spot in front of the set, the same one the
        // timeline test uses.
        game.Play(
            [new(3f, Nightward.Engine.Hosting.InputEventKind.Tap) { Point = new System.Numerics.Vector2(0f, 3.4f) }]);
        game.Seconds(4f);
        Assert.False(TelevisionOn());
        // Sixteen seconds in all, which leaves about thirteen for the walk; the check at 4 seconds
        // shows that the tap alone does not start the report.
        game.Seconds(12f);
        Assert.True(TelevisionOn(), $"the player stopped at {game.Player.transform.position}");
    }

    [Fact]
    public void AnythingThatReachesTheTelevisionStartsTheNews()
    {
        using GameHarness game = PlayLastStage();
        game.Seconds(3f);
        var crate = new GameObject("Rolling Crate");
        crate.transform.position = new System.Numerics.Vector3(0.5f, 0.5f, 3.4f);
        crate.AddComponent<BoxCollider>();
        // Without gravity the crate stays at the height where it was placed, within reach of the
        // television, while the frames run.
        crate.AddComponent<Rigidbody>().useGravity = false;
        game.Frames(5);
        Assert.True(TelevisionOn());
    }
}
