using System.Globalization;

namespace Nightward.Solver;

/// <summary>The difficulty figures of the solved stages, one row a stage, so the curve over the stages can be seen.</summary>
public static class DifficultyTable
{
    public static string Header =>
        $"{"stage",5}  {"scene",-10} {"clear time",10} {"caught",7} {"closest call",12} {"attempts",8} {"machine time",12}";

    public static string Row(int stage, SolveResult result)
    {
        string clear = result.Found ? $"{result.ClearTime:0.0} s" : "none";
        string closest = float.IsPositiveInfinity(result.ClosestCall) ? "-" : $"{result.ClosestCall:0.0}";
        return string.Create(CultureInfo.InvariantCulture,
            $"{stage,5}  {result.SceneName,-10} {clear,10} {result.CaughtShare,7:0%} {closest,12} {result.Attempts,8} {result.MachineSeconds,10:0.0} s");
    }

    public static string Unsolvable(int stage, string scene) =>
        string.Create(CultureInfo.InvariantCulture, $"{stage,5}  {scene,-10} {"no stage",10} {"-",7} {"-",12} {"-",8} {"-",12}");
}
