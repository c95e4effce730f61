/*
 * Runs the action untimed as a warm-up, then in one timed loop, and divides the time and the
 * calling thread's allocated bytes by the iterations, which must be above zero.
 */
using System.Diagnostics;

namespace Nightward.Bench;

/// <summary>Times an action after a warm-up and reports the mean and the bytes it allocates.</summary>
internal static class Measure
{
    public static (double microseconds, double bytes) Run(string label, Action action, int warmUp, int iterations)
    {
        for (int index = 0; index < warmUp; index++) action();
        // Clears away the warm-up's garbage first, so collecting it is less likely to fall into
        // the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int index = 0; index < iterations; index++) action();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double microseconds = watch.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        double bytes = (double)allocated / iterations;
        Console.WriteLine($"{label,-48} {microseconds,10:0.00} µs   {bytes,10:0.0} bytes allocated");
        return (microseconds, bytes);
    }
}
