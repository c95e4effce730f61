using Nightward.Data;
using Nightward.Enemies;

namespace Nightward.Bench;

/// <summary>What the stage benchmarks share: the stage numbers asked for, a stage's committed caught script, and when its chase begins.</summary>
internal static class BenchStages
{
    /// <summary>The numbers among a part's arguments, in their order.</summary>
    public static List<int> Numbers(IReadOnlyList<string> arguments) =>
        arguments.Where(argument => int.TryParse(argument, out _)).Select(int.Parse).ToList();

    /// <summary>The committed caught script of stage <paramref name="stage"/>, found from the program's folder up, or null.</summary>
    public static string? CaughtScript(int stage) => ScriptFile(DataManager.StageOrder[stage] + ".caught.json");

    private static string? ScriptFile(string name)
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            string file = Path.Combine(folder.FullName, "tests", "scripts", name);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>A zombie other than an event's hunters has noticed something: the chase is on.</summary>
    public static bool ZombieNoticed(List<ZombieSensor> sensors) =>
        sensors.Any(sensor => !sensor.huntsEventTarget && sensor.verdict != ZombieVerdict.Nothing);
}
