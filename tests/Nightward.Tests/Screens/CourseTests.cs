using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

/// <summary>The game from its first scene, as a new player goes through it.</summary>
public class CourseTests
{
    [Fact]
    public void TitleThenMapThenTheFirstDoorThenStageOneAndOnToStageTwo()
    {
        using var game = new GameHarness();
        GameSetup.StartScene(game.Runtime, null);
        Assert.Equal("Scene_Menu", game.Loads[^1]);

        // The title's cards run their course; then start.
        game.Seconds(11f);
        GameObject.Find("StartButton")!.GetComponent<Button>()!.Press();
        game.FramesUntilLoad(1.5f);
        Assert.Equal("Stage", game.Loads[^1]);
        Assert.Equal(0, game.Data.nowStage);

        // A tap on the first door; the map glides nowhere on a new save.
        float now = game.Runtime.Clock.UnscaledTime;
        game.Play([new InputEvent(now + 0.5f, InputEventKind.Tap) { Point = new Vector2(0f, 0.7f) }]);
        game.FramesUntilLoad(4.5f);
        Assert.Equal("Stage_1", game.Loads[^1]);
        game.Frames(2);
        Assert.Equal(GameHarness.Values(1, 1, 1, 0, 0), game.SavedValues());
        Assert.NotNull(GameObject.Find("Pause Menu"));
        Assert.NotNull(game.Player.GetComponent<Nightward.Player.PlayerControl>());

        // Stage 1 won: the clear transition opens stage 2, which saves the new progress as it starts.
        game.Controller.stageClear = true;
        game.FramesUntilLoad(8f);
        Assert.Equal("Stage_2", game.Loads[^1]);
        game.Frames(2);
        Assert.Equal(GameHarness.Values(2, 2, 2, 0, 0), game.SavedValues());
    }
}
