/*
 * Checks what starting a stage does to the save file, the loaded scenes, the log and the clock.
 * Each test builds its own GameHarness and first sets up the scenes, the save or the values in
 * memory. The earlier tests then go through RunHeadless, the command-line path; the last two enter
 * the stage through the harness and step the frames themselves. Saved values are read back from
 * disk, so a run or a frame must have finished before they are compared.
 */
using System.Runtime.InteropServices;
using System.Numerics;
using Nightward.Engine;
using Nightward.Data;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;

namespace Nightward.Tests.Flow;

public sealed class StageStartTests
{
    /// <summary>
    /// Runs on the harness's own runtime, so its log, loads and data folder show what happened. A
    /// fault thrown while starting comes out to the caller, which the test of the unbuilt scene
    /// relies on.
    /// </summary>
    private static void RunHeadless(GameHarness game, params string[] commandLine)
    {
        GameArguments arguments = GameArguments.Parse(commandLine);
        var host = new HeadlessHost(game.Runtime, new HeadlessOptions { Frames = arguments.Frames });
        host.Run(started => GameSetup.Start(started, arguments));
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. It comes from the C library, so the pipe case
    /// needs a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task Something_that_is_no_save_at_the_save_path_is_set_aside_and_the_stage_start_saves(string thing)
    {
        using var game = new GameHarness();
        game.StandIn("Stage_1");
        // Opening a pipe to read can block until something opens it to write, hence the time limit
        // below. The folder gets a child so that it is not empty.
        if (thing == "pipe") Assert.Equal(0, mkfifo(game.SavePath, 0b110_100_100));
        else Directory.CreateDirectory(Path.Combine(game.SavePath, "inside"));

        // On a thread of its own with a time limit: a game that waits on its save for ever fails here.
        await Task.Run(() => RunHeadless(game, "--headless", "--stage", "1", "--data-dir", game.DataFolder, "--frames", "3"))
            .WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(GameHarness.Values(clearStage: 1, nowStage: 1, beforeStage: 1, lightMax: 0, lightControl: 0), game.SavedValues());
        Assert.True(Nightward.Data.DamagedFileKeeper.AnythingAt(game.SavePath + ".bad1"));
        Assert.Contains(game.LogLines, line => line.StartsWith("Warning") && line.Contains(game.SavePath + ".bad1"));
    }

    [Fact]
    public void Starting_stage_1_on_a_first_run_writes_a_save_of_stage_1_started()
    {
        using var game = new GameHarness();
        game.StandIn("Stage_1");

        RunHeadless(game, "--headless", "--stage", "1", "--data-dir", game.DataFolder, "--frames", "3");

        Assert.Equal(GameHarness.Values(clearStage: 1, nowStage: 1, beforeStage: 1, lightMax: 0, lightControl: 0), game.SavedValues());
        Assert.Equal("Stage_1", game.Loads[0]);
        Assert.Equal("Door . 1", GameObject.Find("StageText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Starting_a_stage_loads_the_save_first_and_keeps_its_options()
    {
        using var game = new GameHarness();
        // Every value differs from a first run's, so a start that skipped loading would lose
        // clearStage 9 and both options.
        game.Save(GameHarness.Values(clearStage: 9, nowStage: 0, beforeStage: 3, lightMax: 1, lightControl: 1));
        game.StandIn("Stage_4");

        RunHeadless(game, "--headless", "--stage", "4", "--data-dir", game.DataFolder, "--frames", "2");

        Assert.Equal(GameHarness.Values(clearStage: 9, nowStage: 4, beforeStage: 4, lightMax: 1, lightControl: 1), game.SavedValues());
    }

    [Fact]
    public void A_stage_whose_scene_is_not_built_says_so_in_one_line()
    {
        using var game = new GameHarness();
        // Stage 5 names a scene that no build carries.
        game.Data.stageList[5] = "Stage_NotBuilt";

        var error = Assert.Throws<ArgumentException>(() =>
            RunHeadless(game, "--headless", "--stage", "5", "--data-dir", game.DataFolder, "--frames", "2"));

        // The program prints it as it stands, as it does any other fault of the command line.
        Assert.Equal("Stage 5 is not built: there is no scene \"Stage_NotBuilt\" in the content folders.", error.Message);
        // The refusal must come before anything is written.
        Assert.False(File.Exists(game.SavePath));
    }

    [Fact]
    public void Every_attempt_saves_as_it_starts_retries_included()
    {
        using var game = new GameHarness();
        game.Enter(3);
        game.Frames(1);
        Assert.Equal(3, game.SavedValues().beforeStage);

        // Changed in memory only; the retry's start must write it.
        game.Data.lightMax = 1;
        // Leads the controller to reload the stage; at 30 frames a second the 12 s limit is 360
        // frames. The extra frame after the load lets the new attempt start and save.
        game.Controller.playerAlive = false;
        game.FramesUntilLoad(limitSeconds: 12);
        game.Frames(1);

        Assert.Equal(GameHarness.Values(clearStage: 1, nowStage: 3, beforeStage: 3, lightMax: 1, lightControl: 0), game.SavedValues());
    }

    [Fact]
    public void The_stage_runs_at_normal_speed_whatever_the_time_scale_was()
    {
        using var game = new GameHarness();
        // Set before entering, so that only the stage's start can bring it back to 1.
        game.Runtime.Clock.TimeScale = 0f;
        game.Enter(2);

        game.Frames(1);

        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
    }
}
