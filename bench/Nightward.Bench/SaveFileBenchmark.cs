/*
 * Times four operations on one PlayerData record: a save to disk, a load from disk, and the
 * encoding and decoding alone in memory. The order matters, because the load reads the file that
 * the last timed save left in the folder. Each operation goes through the private Measure, which
 * returns a mean in microseconds, and the results are printed only after all four have run.
 */
using System.Diagnostics;
using Nightward.Data;

namespace Nightward.Bench;

/// <summary>Save and load of the real file on disk; each should stay well under 1 ms.</summary>
internal static class SaveFileBenchmark
{
    private const int WarmUpIterations = 200;
    private const int MeasuredIterations = 2000;

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var saveFile = SaveFile.InFolder(folder, message => Console.Error.WriteLine(message));
            var data = new PlayerData { clearStage = 12, nowStage = 11, beforeStage = 11, lightMax = 1, lightControl = 0 };

            double saveMicroseconds = Measure(() =>
            {
                // A failed save ends the benchmark with an exception, so a quick failure can't
                // pass for a quick save.
                if (!saveFile.Save(data))
                {
                    throw new InvalidOperationException("save failed during the benchmark");
                }
            });
            double loadMicroseconds = Measure(() =>
            {
                // The comparison with the saved data runs inside the timed action, so its cost is
                // part of the load figure.
                if (!saveFile.TryLoad(out PlayerData loaded) || loaded != data)
                {
                    throw new InvalidOperationException("load failed during the benchmark");
                }
            });
            double encodeMicroseconds = Measure(() => PlayerDataWriter.ToBytes(data));
            // Encoded once outside the timing, so the next figure covers decoding only.
            byte[] bytes = PlayerDataWriter.ToBytes(data);
            double decodeMicroseconds = Measure(() => PlayerDataReader.TryRead(bytes, out _, out _));

            Console.WriteLine($"save (write, flush to disk, rename): {saveMicroseconds,8:F1} µs mean over {MeasuredIterations}");
            Console.WriteLine($"load (read file, decode, check):     {loadMicroseconds,8:F1} µs mean over {MeasuredIterations}");
            Console.WriteLine($"encode only (in memory):             {encodeMicroseconds,8:F2} µs");
            Console.WriteLine($"decode only (in memory):             {decodeMicroseconds,8:F2} µs");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Measure(Action action)
    {
        for (int i = 0; i < WarmUpIterations; i++)
        {
            action();
        }
        var stopwatch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredIterations; i++)
        {
            action();
        }
        stopwatch.Stop();
        // For example, 400 ms for the 2000 timed calls is 400,000 µs / 2000 = 200 µs a call.
        return stopwatch.Elapsed.TotalMicroseconds / MeasuredIterations;
    }
}
