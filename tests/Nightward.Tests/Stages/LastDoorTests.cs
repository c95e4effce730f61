using Nightward.Engine;
using Nightward.Enemies;
using Nightward.Flow;
using Nightward.StageSelect;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>The last door: the big one that comes once the loading bay is entered, and what its clear leads to.</summary>
public sealed class LastDoorTests
{
    private const int LastDoorStage = 26;

    [Fact]
    public void Stepping_into_the_loading_bay_brings_the_big_one_out_of_the_kitchen_and_the_bay_lamp_dies()
    {
        using var run = new StageRun(LastDoorStage, "Stage_36.clear.json");
        GameObject bayLamp = GameObject.Find("Loading Bay Lamp")!;
        PursuerSense? pursuer = null;
        float cameAt = -1f, lampOutAt = -1f;
        int mostPursuers = 0;
        run.RunUntilNextScene(240f, () =>
        {
            mostPursuers = Math.Max(mostPursuers, GameObject.FindObjectsOfType<PursuerSense>().Length);
            if (pursuer == null && GameObject.FindObjectsOfType<PursuerSense>().FirstOrDefault() is PursuerSense found)
            {
                pursuer = found;
                cameAt = run.Time;
                // It comes out of the far corner of the kitchen, behind the player.
                Assert.InRange(found.transform.position.X, -17f, -16f);
                Assert.InRange(found.transform.position.Z, 7f, 8f);
            }
            if (lampOutAt < 0f && !bayLamp.activeSelf) lampOutAt = run.Time;
        });

        Assert.NotNull(pursuer);
        Assert.Equal(1, mostPursuers);
        Assert.Equal(3f, lampOutAt - cameAt, 0.2f);
    }

    [Fact]
    public void The_clear_of_the_last_door_fades_slowly_into_the_staff_roll_which_goes_on_to_the_last_stage()
    {
        using var run = new StageRun(LastDoorStage, "Stage_36.clear.json");
        run.Data.clearStage = 26;
        ScreenFader fader = run.Fader;
        GameController controller = run.Controller;
        float clearedAt = -1f;
        string? loaded = run.RunUntilNextScene(240f, () =>
        {
            if (clearedAt < 0f && controller.stageClear) clearedAt = run.Time;
        });

        Assert.Equal("Stage_38", loaded);
        Assert.Equal(0.2f, fader.fadeSpeed);
        // White at 2 × 0.2 a second to 0.95 takes about 7.5 s, then 0.6 s of black.
        Assert.InRange(run.Time - clearedAt, 7f, 9.5f);
        Assert.Equal(27, run.Data.nowStage);
        Assert.Equal(27, run.Data.clearStage);

        // The staff roll, reached from the last door: no way back to the map, and on to the last stage.
        run.Frames(2);
        Assert.Null(GameObject.Find("ExitBtn"));
        Assert.NotNull(GameObject.FindObjectsOfType<StaffRollController>().SingleOrDefault());
        Assert.Equal("Stage_37", run.RunUntilNextScene(70f));
        run.Frames(2);
        Assert.NotNull(GameObject.FindObjectsOfType<LastStageController>().SingleOrDefault());
        Assert.Equal(27, run.Data.nowStage);
    }
}
