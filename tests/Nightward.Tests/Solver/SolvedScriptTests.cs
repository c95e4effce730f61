using Nightward.Engine;
using Nightward.Flow;
using Nightward.Tests.Level;

namespace Nightward.Tests.Solver;

/// <summary>
/// The solver's scripts for stages 1 to 3 (tests/scripts/Stage_N.solved.json), played back as the
/// program plays a stage, through the real controller and fader, at every frame rate: each clears
/// its stage and the next one loads. (Solve again when a stage changes: --solve --stage N.)
/// </summary>
public sealed class SolvedScriptTests
{
    public static TheoryData<int, float> StagesAtFrameRates()
    {
        var cases = new TheoryData<int, float>();
        for (int stage = 1; stage <= 3; stage++)
        {
            foreach (float framesPerSecond in StagePlayTests.FrameRates) cases.Add(stage, framesPerSecond);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(StagesAtFrameRates))]
    public void The_solvers_script_clears_its_stage_and_the_next_stage_loads(int stage, float framesPerSecond)
    {
        using var run = new StageRun(stage, $"Stage_{stage}.solved.json", framesPerSecond: framesPerSecond);
        GameController controller = run.Controller;
        bool caught = false;
        string? loaded = run.RunUntilNextScene(60f, () => caught |= !controller.playerAlive);

        Assert.False(caught, $"the player was caught at {run.Time:0.0} s");
        string next = StagePlayTests.ExpectedAfterClear(run, stage);
        Assert.Equal(next, loaded);
        Assert.Equal(next == StageScenes.MapScene ? 0 : stage + 1, run.Data.nowStage);
    }
}
