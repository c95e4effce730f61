using System.Diagnostics;
using Nightward.Solver;

namespace Nightward.Bench;

/// <summary>
/// The stage solver: one played candidate of a 60-second stage (goal: under 0.15 s), as many played
/// side by side as the solver plays them (goal: 8 a second of machine time), then a solve
/// of each of stages 1 to 3 from nothing (goal: each within 120 s of machine time), with its
/// attempts, frames and processor time a candidate.
/// </summary>
public static class SolverBenchmark
{
    public static void Run()
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var entry = new StageEntry { Stage = 1 };
            var stop = new TrialStop(60f, null, 0f);
            for (int warm = 0; warm < 15; warm++) TrialRun.Play(entry, [], stop, dataFolder);
            var seconds = new List<double>();
            int frames = 0;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int index = 0; index < 15; index++)
            {
                var watch = Stopwatch.StartNew();
                frames = TrialRun.Play(entry, [], stop, dataFolder).Frames;
                seconds.Add(watch.Elapsed.TotalSeconds);
            }
            allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 15;
            seconds.Sort();
            double median = seconds[seconds.Count / 2];
            Console.WriteLine(
                $"{"solver: one candidate, 60 s of stage 1",-48} {median,10:0.000} s   (median of 15, {median * 1e6 / frames:0.0} µs a frame, " +
                $"fastest {seconds[0]:0.000} s, {allocated / 1e6:0.0} MB allocated)");
            // As the solver plays them: side by side, one a core, each in its own runtime and save folder.
            int workers = new SolverSettings().Workers, count = 4 * workers;
            var side = Stopwatch.StartNew();
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = workers },
                index => TrialRun.Play(entry, [], stop, Path.Combine(dataFolder, "worker-" + Environment.CurrentManagedThreadId)));
            Console.WriteLine($"{$"solver: {count} candidates side by side",-48} {count / side.Elapsed.TotalSeconds,10:0.0} a second of machine time (goal: 8; {workers} workers on a shared machine)");
        }
        finally
        {
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }

        for (int stage = 1; stage <= 3; stage++)
        {
            SolveResult result = new StageSolver(new StageEntry { Stage = stage }, new SolverSettings()).Solve();
            string found = result.Found ? $"clears at {result.ClearTime:0.0} s" : "NOT SOLVED";
            Console.WriteLine(
                $"{$"solver: stage {stage} solved from nothing",-48} {result.MachineSeconds,10:0.0} s   ({found}, {result.Attempts} candidates, " +
                $"{result.ProcessorSeconds / Math.Max(1, result.Attempts):0.000} s of processor a candidate, {result.ProcessorSeconds * 1e6 / Math.Max(1, result.Frames):0} µs a frame on {Environment.ProcessorCount} cores)");
        }
    }
}
