namespace Nightward.Soak;

/// <summary>
/// Whether live memory keeps growing. Caches fill as each new scene is first seen, so readings are
/// held only to readings of the same scene taken when the same scenes had been seen: each such
/// group, the first fifth of the run left out, in thirds by time; memory grows when every reading
/// of the last third stands above every reading of the first by more than a margin. Memory that
/// rises at first and then levels off passes, and so does the step a first visit to a stage makes.
/// </summary>
internal static class MemoryGrowth
{
    public const int LeastReadings = 6;
    public const double WarmUpShare = 0.2;
    public const double MarginMegabytes = 6;
    public const double MarginShare = 0.25;

    public static string Find(IReadOnlyList<MemoryReading> readings)
    {
        var found = new List<string>();
        if (readings.Count == 0) return "";
        double warmUp = readings.Max(reading => reading.Hours) * WarmUpShare;
        foreach (var scene in readings.Where(reading => reading.Hours >= warmUp).GroupBy(reading => (reading.Scene, reading.ScenesSeen)))
        {
            MemoryReading[] ordered = [.. scene.OrderBy(reading => reading.Hours)];
            if (ordered.Length < LeastReadings) continue;
            int third = ordered.Length / 3;
            double earlierMost = ordered[..third].Max(reading => reading.LiveMegabytes);
            double laterLeast = ordered[^third..].Min(reading => reading.LiveMegabytes);
            double margin = Math.Max(MarginMegabytes, earlierMost * MarginShare);
            if (laterLeast > earlierMost + margin)
                found.Add($"{scene.Key.Scene}: live memory rose from at most {earlierMost:0.0} MB to at least {laterLeast:0.0} MB ({ordered.Length} readings)");
        }
        return string.Join("; ", found);
    }
}
