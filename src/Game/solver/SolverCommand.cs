/*
 * Turns parsed arguments into one or many solves, writes out what each found and returns the
 * process exit code. Run either handles a single stage itself or hands over to SolveAll, and both
 * go through SolveWithProgress, which runs a fresh StageSolver while a timer reports on it. The
 * SolveResult then goes to Describe for its figures and, only when a route was found, to Script
 * for its text. An UnsolvableStageException is turned into a message and a failing exit code;
 * other exceptions pass through.
 */
using System.Globalization;
using Nightward.Data;
using Nightward.Engine.Hosting;

namespace Nightward.Solver;

/// <summary>
/// The solver from the command line: <c>--solve</c> finds and writes a script for one stage and
/// prints its figures; <c>--solve-all</c> does every built stage and prints one table of them. A
/// progress line stands on the error stream while it works. Exit code 0 when every stage asked
/// for was solved, 1 when one was not.
/// </summary>
public static class SolverCommand
{
    public static int Run(GameArguments arguments)
    {
        // The budget holds for each solve, not for the whole command: every StageSolver runs its
        // own clock, so ten stages at 120 s can take about twenty minutes.
        var settings = new SolverSettings { BudgetSeconds = arguments.BudgetSeconds };
        if (arguments.SolveAll) return SolveAll(arguments, settings);
        var entry = new StageEntry
        {
            Stage = arguments.Stage, Scene = arguments.Scene, Seed = arguments.Seed, FramesPerSecond = arguments.FramesPerSecond, ContentFolders = arguments.ContentFolders,
        };
        Console.WriteLine($"Solving {entry.SceneName} (seed {entry.Seed}, {entry.FramesPerSecond:0.#} fps, budget {settings.BudgetSeconds:0.#} s, {settings.Workers} at once)");
        SolveResult result;
        try
        {
            result = SolveWithProgress(entry, settings);
        }
        catch (UnsolvableStageException error)
        {
            Console.Error.WriteLine(error.Message);
            return 1;
        }
        Console.WriteLine(Describe(result));
        // The figures are already printed here, so a failed solve still shows how close it got,
        // but no script is written.
        if (!result.Found) return 1;
        string script = Script(result);
        if (arguments.OutPath != null)
        {
            WriteScript(arguments.OutPath, script);
            Console.WriteLine($"  script: {arguments.OutPath} (play it: --headless {entry.PlaybackArguments} --input {arguments.OutPath})");
        }
        else
        {
            Console.Write(script);
        }
        return 0;
    }

    private static int SolveAll(GameArguments arguments, SolverSettings settings)
    {
        // Serves only to ask its scene source which scenes exist; no stage is started in it.
        // ClearCurrent comes before the solves, whose runtimes are made current by
        // StageEntry.Start.
        Runtime runtime = GameSetup.CreateRuntime(arguments.Seed, SystemLanguage.English, Path.GetTempPath(), extraContentFolders: arguments.ContentFolders);
        ISceneSource source = runtime.Scenes.Source!;
        Runtime.ClearCurrent();
        var rows = new List<string> { DifficultyTable.Header };
        bool allSolved = true;
        // Leaves out the first and last entries of the order: with 12 entries, stages 1 to 10 are
        // tried.
        for (int stage = 1; stage < DataManager.StageOrder.Count - 1; stage++)
        {
            string scene = DataManager.StageOrder[stage];
            // A skipped scene gets no row and does not turn the exit code to 1.
            if (!source.HasScene(scene)) continue;
            var entry = new StageEntry { Stage = stage, Seed = arguments.Seed, FramesPerSecond = arguments.FramesPerSecond, ContentFolders = arguments.ContentFolders };
            SolveResult result;
            try
            {
                result = SolveWithProgress(entry, settings);
            }
            catch (UnsolvableStageException error)
            {
                Console.Error.WriteLine($"Stage {stage} ({scene}) cannot be solved: {error.Message}");
                rows.Add(DifficultyTable.Unsolvable(stage, scene));
                allSolved = false;
                continue;
            }
            rows.Add(DifficultyTable.Row(stage, result));
            if (!result.Found)
            {
                allSolved = false;
                // Goes to the error stream so that standard output carries just the table.
                Console.Error.WriteLine(Describe(result));
            }
            else if (arguments.OutPath != null)
            {
                // OutPath is a folder here, with one file per solved scene, whereas Run takes it
                // as the script file itself.
                WriteScript(Path.Combine(arguments.OutPath, $"{scene}.solved.json"), Script(result));
            }
        }
        foreach (string row in rows) Console.WriteLine(row);
        return allSolved ? 0 : 1;
    }

    private static SolveResult SolveWithProgress(StageEntry entry, SolverSettings settings)
    {
        var solver = new StageSolver(entry, settings);
        bool terminal = !Console.IsErrorRedirected;
        // Timer callbacks run on pool threads and can overlap each other and the end of the solve,
        // so this lock guards done, longest and the console writes.
        var gate = new object();
        bool done = false;
        int longest = 0;
        // On a terminal the line is redrawn in place; into a file, a line now and then.
        using var timer = new Timer(_ =>
        {
            lock (gate)
            {
                // A callback may already be waiting on the lock when the solve ends; without this
                // check it would draw over the final output.
                if (done) return;
                string line = solver.Progress;
                if (!terminal)
                {
                    Console.Error.WriteLine(line);
                    return;
                }
                // The width only grows, so a shorter line covers the one before: after 60
                // characters, a line of 52 gets 8 spaces.
                longest = Math.Max(longest, line.Length);
                Console.Error.Write("\r" + line.PadRight(longest));
            }
        }, null, terminal ? 250 : 10_000, terminal ? 250 : 10_000);
        try
        {
            return solver.Solve();
        }
        finally
        {
            lock (gate)
            {
                done = true;
                // Blanks the line and returns the cursor, also when Solve throws, so the next
                // message starts on an empty line. With no tick yet, longest is 0 and there is
                // nothing to wipe.
                if (terminal && longest > 0) Console.Error.Write("\r" + new string(' ', longest) + "\r");
            }
        }
    }

    /// <summary>The figures of one solve, a few lines.</summary>
    public static string Describe(SolveResult result)
    {
        var text = new System.Text.StringBuilder();
        if (result.Found)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"{result.SceneName} cleared at {result.ClearTime:0.0} s of play.");
        }
        else
        {
            // The distance stays infinite when no node was ever scored, as when no walkable way
            // leads to an exit.
            string best = float.IsPositiveInfinity(result.BestRemaining) ? "" : $"; the best got within {result.BestRemaining:0.0} units of the way out";
            text.AppendLine(CultureInfo.InvariantCulture, $"No way through {result.SceneName} found: {result.Failure}{best}.");
        }
        text.AppendLine(CultureInfo.InvariantCulture, $"  attempts played: {result.Attempts} ({result.CaughtShare:0%} caught, the player noticed in {result.NoticedShare:0%})");
        if (result.Found)
        {
            string closest = float.IsPositiveInfinity(result.ClosestCall) ? "no zombie hunts the player here" : $"{result.ClosestCall:0.0} units";
            text.AppendLine(CultureInfo.InvariantCulture, $"  closest any zombie came on the route: {closest}; {(result.RouteNoticed ? "a zombie noticed the player on it" : "no zombie noticed the player")}");
        }
        // Attempts is 0 when the search ends before its first trial. The processor time includes
        // the stage survey, so this average is a little above the cost of a trial alone.
        double perCandidate = result.Attempts == 0 ? 0 : result.ProcessorSeconds / result.Attempts;
        text.Append(CultureInfo.InvariantCulture, $"  machine time: {result.MachineSeconds:0.0} s ({result.ProcessorSeconds:0.0} s of processor time, {perCandidate:0.000} s a candidate, {result.Frames} frames)");
        return text.ToString();
    }

    /// <summary>The found route as an input script, with a note of where it came from.</summary>
    public static string Script(SolveResult result)
    {
        // Only null is refused: an empty list is a found route, for a stage that clears before the
        // first tap.
        if (result.Taps == null) throw new InvalidOperationException($"{result.SceneName} was not solved: there is no script to write.");
        // The 0.1 s is written out by hand and must follow PlannedTap.RunTapGap if that changes.
        string[] comment =
        [
            $"{result.SceneName}, found by the solver (seed {result.Entry.Seed}, {result.Entry.FramesPerSecond:0.#} fps): clears at {result.ClearTime:0.0} s.",
            $"Play it: --headless {result.Entry.PlaybackArguments} --input FILE. Two taps 0.1 s apart are a run.",
        ];
        return ScriptWriter.Write(TapEvents.ToInputEvents(result.Taps), comment);
    }

    private static void WriteScript(string path, string script)
    {
        // A bare file name gives an empty folder, which CreateDirectory would reject with an
        // exception. An existing script at the path is overwritten.
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, script);
    }
}
