using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Flow;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>Stages played one after another in one game by their committed clear scripts, through the real clear transitions.</summary>
public sealed class StageChainTests
{
    private static GameController Controller() => GameObject.FindWithTag(GameTags.GameController)!.GetComponent<GameController>()!;

    [Theory]
    [InlineData(15, 18)]
    public void The_stages_clear_one_after_another_each_clear_loading_the_next(int first, int last)
    {
        using var run = new StageRun(first, $"{DataManager.StageOrder[first]}.clear.json");
        for (int stage = first; stage <= last; stage++)
        {
            Assert.Equal(DataManager.StageOrder[stage], run.Loads[^1]);
            bool caught = false;
            string? loaded = run.RunUntilNextScene(240f, () => caught |= !Controller().playerAlive);

            Assert.False(caught, $"stage {stage} caught the player at {run.Time:0.0} s");
            Assert.Equal(stage == last ? StagePlayTests.ExpectedAfterClear(run, stage) : DataManager.StageOrder[stage + 1], loaded);
            if (stage == last) break;
            Assert.Equal(stage + 1, run.Data.nowStage);
            // The next stage's script counts from the moment its scene loaded.
            float loadedAt = run.Runtime.Clock.UnscaledTime;
            var script = InputScript.Load(GameHarness.ScriptPath($"{DataManager.StageOrder[stage + 1]}.clear.json"));
            run.Play(script.Select(input => input with { Time = input.Time + loadedAt }).ToList());
        }
    }
}
