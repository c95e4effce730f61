using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Hosting;

namespace Nightward.Tests.Flow;

/// <summary>
/// Leaving the window as a stage comes in: the focus change reaches the stage's components in its
/// very first frame, before most of them would otherwise have started, and the stage pauses.
/// </summary>
public sealed class FocusOnFirstFrameTests
{
    public static TheoryData<int> Stages()
    {
        var stages = new TheoryData<int>();
        for (int stage = 1; stage <= PlayerData.LastStage; stage++) stages.Add(stage);
        return stages;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_focus_change_in_the_first_frame_of_a_stage_pauses_it(int stage)
    {
        using var game = new GameHarness();
        game.StartStage(stage);
        game.Play(InputScript.Parse("""[{ "t": 0, "focus": false }]"""));

        game.Frames(3);

        Assert.Equal(DataManager.StageOrder[stage], game.Runtime.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.FindObjectOfType<Nightward.Flow.PauseMenu>());
        Assert.Equal(0f, Time.timeScale);
        Assert.DoesNotContain(game.LogLines, line => line.StartsWith("Error"));
    }
}
