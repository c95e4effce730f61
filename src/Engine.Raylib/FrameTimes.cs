/*
 * Collects frame durations through Add and works out each figure from the whole list when it is
 * read, so an empty run reports zeros instead of failing on an average or maximum of nothing.
 */
namespace Nightward.Engine.Raylib;

/// <summary>Wall-clock times of the frames of a timed run, warm-up left out.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = new();

    public int Count => milliseconds.Count;
    public double MeanMilliseconds => milliseconds.Count == 0 ? 0 : milliseconds.Average();
    public double WorstMilliseconds => milliseconds.Count == 0 ? 0 : milliseconds.Max();
    public double FramesPerSecond => MeanMilliseconds <= 0 ? 0 : 1000.0 / MeanMilliseconds;

    /// <summary>The frame time that 95 of 100 frames beat.</summary>
    public double Percentile95Milliseconds
    {
        get
        {
            if (milliseconds.Count == 0) return 0;
            var sorted = milliseconds.Order().ToList();
            // The rank is rounded up, then made zero-based: 30 frames give 28.5, so rank 29 and
            // index 28, the second slowest. With 10 frames it is index 9, the worst one.
            return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.95) - 1)];
        }
    }

    internal void Add(double frameMilliseconds) => milliseconds.Add(frameMilliseconds);

    public override string ToString() =>
        $"{Count} frames: mean {MeanMilliseconds:0.00} ms ({FramesPerSecond:0.0} fps), 95% under {Percentile95Milliseconds:0.00} ms, worst {WorstMilliseconds:0.00} ms";
}
