using Nightward.Data;
using Nightward.Flow;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>Stages played one after another in one game by their committed clear scripts, through the real clear transitions.</summary>
public sealed class StageChainTests
{
    [Theory]
    [InlineData(3, 18)]
    public void The_stages_clear_one_after_another_each_clear_loading_the_next(int first, int last)
    {
        using var game = new GameHarness();
        game.PlayEachStageByItsClearScript();
        // A save that has opened the first stage of the chain, as a player reaching it has.
        game.Save(GameHarness.Values(first, first, first, 0, 0));
        game.StartStage(first);
        for (int stage = first; stage <= last; stage++)
        {
            Assert.Equal(DataManager.StageOrder[stage], game.Loads[^1]);
            GameController controller = game.Controller;
            bool caught = false;
            string? loaded = game.RunUntilNextScene(300f, () => caught |= !controller.playerAlive);

            Assert.False(caught, $"stage {stage} ({DataManager.StageOrder[stage]}) caught the player at {game.Time:0.0} s");
            Assert.Equal(stage == last ? StagePlayTests.ExpectedAfterClear(game, stage) : DataManager.StageOrder[stage + 1], loaded);
            Assert.Equal(stage + 1, game.Data.nowStage);
            Assert.Equal(stage + 1, game.Data.clearStage);
        }
    }
}
