namespace Nightward.Soak;

/// <summary>
/// Whether live memory keeps growing: the readings of each scene, warm-up left out, in thirds by
/// time; memory grows when every reading of the last third stands above every reading of the first
/// by more than a margin. Memory that rises at first and then levels off passes, and so does the
/// difference between a light scene and a heavy one, since each scene is held only to itself.
/// </summary>
internal static class MemoryGrowth
{
    public const int LeastReadings = 6;
    public const double MarginMegabytes = 4;
    public const double MarginShare = 0.1;

    public static string Find(IReadOnlyList<MemoryReading> readings)
    {
        var found = new List<string>();
        foreach (IGrouping<string, MemoryReading> scene in readings.Skip(1).GroupBy(reading => reading.Scene))
        {
            MemoryReading[] ordered = [.. scene.OrderBy(reading => reading.Hours)];
            if (ordered.Length < LeastReadings) continue;
            int third = ordered.Length / 3;
            double earlierMost = ordered[..third].Max(reading => reading.LiveMegabytes);
            double laterLeast = ordered[^third..].Min(reading => reading.LiveMegabytes);
            double margin = Math.Max(MarginMegabytes, earlierMost * MarginShare);
            if (laterLeast > earlierMost + margin)
                found.Add($"{scene.Key}: live memory rose from at most {earlierMost:0.0} MB to at least {laterLeast:0.0} MB ({ordered.Length} readings)");
        }
        return string.Join("; ", found);
    }
}
