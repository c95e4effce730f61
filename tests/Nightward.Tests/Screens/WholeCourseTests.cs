using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;
using Nightward.Flow;

namespace Nightward.Tests.Screens;

/// <summary>
/// The proof that the game can be finished: from the title, through the map and every stage by its
/// committed clear script, the staff roll and the last stage, back to the title, with the real
/// transitions, pause menu and save file.
/// </summary>
public sealed class WholeCourseTests
{
    [Fact]
    public void The_game_is_played_from_the_title_through_every_stage_and_back_to_the_title()
    {
        using var game = new GameHarness();
        game.PlayEachStageByItsClearScript();
        GameSetup.StartScene(game.Runtime, null);
        Assert.Equal("Scene_Menu", game.Loads[^1]);
        game.Seconds(11f);
        GameObject.Find("StartButton")!.GetComponent<Button>()!.Press();
        Assert.Equal("Stage", game.RunUntilNextScene(3f));

        // The first door of a new save.
        float now = game.Runtime.Clock.UnscaledTime;
        game.Play([new InputEvent(now + 0.5f, InputEventKind.Tap) { Point = new Vector2(0f, 0.7f) }]);
        Assert.Equal("Stage_1", game.RunUntilNextScene(6f));

        for (int stage = 1; stage <= 26; stage++)
        {
            string scene = DataManager.StageOrder[stage];
            Assert.True(GameHarness.HasScript($"{scene}.clear.json"), $"stage {stage} ({scene}) has no clear script");
            string next = stage == 26 ? "Stage_38" : DataManager.StageOrder[stage + 1];
            GameController controller = game.Controller;
            bool caught = false;
            string? loaded = game.RunUntilNextScene(300f, () => caught |= !controller.playerAlive);
            Assert.False(caught, $"stage {stage} ({scene}) caught the player at {game.Time:0.0} s");
            Assert.True(loaded == next, $"stage {stage} ({scene}) led to {loaded ?? "nothing within 300 s"}, not {next}");
        }

        // The staff roll has no way out but its end; then the last stage, its news, and the title.
        game.Frames(2);
        Assert.Null(GameObject.Find("ExitBtn"));
        Assert.Equal("Stage_37", game.RunUntilNextScene(90f));
        Assert.Equal("Scene_Menu", game.RunUntilNextScene(120f));

        PlayerData saved = game.SavedValues();
        Assert.True(saved.clearStage >= 27, $"the save holds clearStage {saved.clearStage}");
    }
}
