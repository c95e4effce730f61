using System.Diagnostics;
using Nightward.Solver;

namespace Nightward.Bench;

/// <summary>The stage solver: the cost of one played candidate of a 60-second stage.</summary>
public static class SolverBenchmark
{
    public static void Run()
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var entry = new StageEntry { Stage = 1 };
            var stop = new TrialStop(60f, null, 60f);
            for (int warm = 0; warm < 15; warm++) TrialRun.Play(entry, [], stop, dataFolder);
            const int trials = 20;
            var watch = Stopwatch.StartNew();
            int frames = 0;
            for (int index = 0; index < trials; index++) frames += TrialRun.Play(entry, [], stop, dataFolder).Frames;
            watch.Stop();
            Console.WriteLine($"{"solver: one candidate, 60 s of stage 1",-48} {watch.Elapsed.TotalSeconds / trials,10:0.000} s   {watch.Elapsed.TotalMilliseconds * 1000 / frames,8:0.0} µs a frame");
        }
        finally
        {
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
    }
}
