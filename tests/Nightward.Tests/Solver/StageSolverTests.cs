/*
 * Writes a small stage into a temporary content folder, lets StageSolver solve it twice with the
 * same settings, and replays the first answer through TrialRun as an independent check. The
 * constructor must write the scene before a solver is made, since StageEntry only names the scene
 * and the folder that holds it. Both folders belong to the test object and go with it in Dispose.
 */
using Nightward.Solver;
using Nightward.Tests.Data;

namespace Nightward.Tests.Solver;

/// <summary>A whole search on a small stage of an extra content folder: a key to find, a locked door, the exit behind it.</summary>
public sealed class StageSolverTests : IDisposable
{
    private readonly TemporaryFolder content = new();
    private readonly TemporaryFolder dataFolder = new();

    public StageSolverTests()
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "scenes"));
        // The wall row with the two L cells spans the whole room, so the exit can be reached only
        // through the door. The key refers to that door by name, so "Exit Door" must read the same
        // in both legend entries.
        File.WriteAllText(Path.Combine(content.Path, "scenes", "KeyRoom.json"), """
            { "objects": [
                { "template": "StageFurniture" },
                { "name": "Ward", "position": [-5, 0, 3],
                  "map": { "rows": [
                      "##########",
                      "#P.....k.#",
                      "#........#",
                      "####LL####",
                      "#...EE...#",
                      "##########" ],
                    "legend": {
                      "P": { "template": "Player" },
                      "k": { "template": "Key", "set": { "Key.door": { "ref": "Exit Door" } } },
                      "L": { "template": "LockedDoor", "name": "Exit Door", "span": "turn" },
                      "E": { "template": "StageExit", "span": "cover" } } } }
            ] }
            """);
    }

    public void Dispose()
    {
        content.Dispose();
        dataFolder.Dispose();
    }

    [Fact]
    public void The_solver_finds_the_key_by_itself_and_the_same_seed_gives_the_same_script_which_clears_the_stage()
    {
        var entry = new StageEntry { Scene = "KeyRoom", ContentFolders = [content.Path] };
        var settings = new SolverSettings { Workers = 4, BudgetSeconds = 60f };

        SolveResult first = new StageSolver(entry, settings).Solve();
        SolveResult second = new StageSolver(entry, settings).Solve();

        Assert.True(first.Found, first.Failure);
        // With four workers, equal taps and equal attempt counts also show that the answer does
        // not hang on which worker finishes first.
        Assert.Equal(first.Taps, second.Taps);
        Assert.Equal(first.Attempts, second.Attempts);
        TrialOutcome played = TrialRun.Play(entry, TapEvents.ToInputEvents(first.Taps!), new TrialStop(60f, null, 0f), dataFolder.Path);
        Assert.Equal(TrialEnd.Cleared, played.End);
        Assert.Equal(1, played.UnlockedDoors);
        Assert.Equal(first.ClearTime, played.EndTime, 0.01f);
        Assert.Contains($"--content-dir {content.Path} --scene KeyRoom", SolverCommand.Script(first));
    }
}
