/*
 * Runs the staff roll against the clock and checks its scrolling, its music, its closing fade and
 * the scene it leads to. OpenStaffRoll sets nowStage before the load, and that value decides the
 * way out: 0 shows the exit button and ends on the map, 27 hides it and goes on to Stage_37. The
 * timed checks build on one another, because each wait starts where the last one stopped.
 */
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.UI;
using Nightward.StageSelect;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

public class StaffRollTests
{
    private static GameHarness OpenStaffRoll(int nowStage)
    {
        var game = new GameHarness();
        game.EmptyScene("Stage");
        game.EmptyScene("Stage_37");
        game.Data.nowStage = nowStage;
        game.Load("Stage_38");
        return game;
    }

    private static StaffRollController Roll() => GameObject.Find("Staff Roll")!.GetComponent<StaffRollController>()!;

    [Theory]
    [InlineData(0, true, "Stage")]
    [InlineData(27, false, "Stage_37")]
    public void TheStaffRollEndsOnTheMapOrGoesOnToTheLastStage(int nowStage, bool exitShown, string next)
    {
        using GameHarness game = OpenStaffRoll(nowStage);
        AudioSource music = GameObject.Find("Staff Roll")!.GetComponent<AudioSource>()!;
        // The music is at about half volume after 2 s and at exactly full volume by 5 s.
        game.Seconds(2f);
        Assert.Equal(exitShown, GameObject.Find("ExitBtn") != null);
        Assert.InRange(music.volume, 0.45f, 0.55f);
        game.Seconds(3f);
        Assert.Equal(1f, music.volume);

        // This brings the clock to 60 s. The credits have stopped by then, at most one frame's
        // move (47 units a second) past 2000.
        game.Seconds(55f);
        Image closing = GameObject.Find("Closing")!.GetComponent<Image>()!;
        Assert.Equal(1f, closing.DisplayTint.a);
        Assert.InRange(Roll().RollHeight, 2000f, 2000f + 47f * game.FrameTime);
        game.Seconds(2.5f);
        // Faded for 1.5 s of its 3.
        Assert.InRange(closing.DisplayTint.a, 0.4f, 0.6f);
        // At 0.3 a second, 1.5 s of fading leaves 1 - 0.45 = 0.55; the bounds allow 0.1 s either
        // way.
        Assert.InRange(music.volume, 1f - 0.3f * 1.6f, 1f - 0.3f * 1.4f);
        Assert.Equal("Stage_38", game.Loads[^1]);

        game.FramesUntilLoad(3f);
        Assert.Equal(next, game.Loads[^1]);
        // The screen started in the first frame.
        Assert.InRange(game.Time - game.FrameTime, 65f, 65f + 2 * game.FrameTime);
    }

    [Fact]
    public void TheTuneIsHeardOnceAndDoesNotStartAgainBeforeTheFade()
    {
        using GameHarness game = OpenStaffRoll(0);
        AudioSource music = GameObject.Find("Staff Roll")!.GetComponent<AudioSource>()!;
        float tune = music.clip!.length;
        float heardUntil = 0f;
        game.RunUntilNextScene(70f, () =>
        {
            // Overwritten in each frame that still plays, so it ends as the last moment the tune
            // was heard.
            if (music.isPlaying) heardUntil = game.Time;
        });
        Assert.Single(game.Sounds("staffRollMusic"));
        // Heard to its end, and not a moment past it: a looping tune would start again before the roll ends at 65 s.
        Assert.InRange(heardUntil, tune - 2 * game.FrameTime, tune + game.FrameTime);
    }

    [Fact]
    public void ACreditsPanelJustBelowTheTopMovesOnceMoreAndStops()
    {
        using GameHarness game = OpenStaffRoll(0);
        game.Frames(1);
        // A height of 1999 is still short of 2000, so the roll takes one whole step and is not cut
        // back to the limit. The last check therefore needs a frame long enough to move at least
        // one unit.
        GameObject.Find("Credits")!.GetComponent<UIRect>()!.anchoredPosition.Y = -1999f;
        game.Frames(1);
        float once = Roll().RollHeight;
        Assert.Equal(1999f + 47f * game.FrameTime, once, 0.01f);
        game.Frames(10);
        Assert.Equal(once, Roll().RollHeight);
        Assert.True(once >= 2000f);
    }

    [Fact]
    public void TheExitButtonReturnsToTheMap()
    {
        using GameHarness game = OpenStaffRoll(0);
        game.Seconds(1f);
        GameObject.Find("ExitBtn")!.GetComponent<Button>()!.Press();
        game.Frames(1);
        Assert.Equal("Stage", game.Loads[^1]);
    }
}
