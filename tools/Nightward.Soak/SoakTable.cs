/*
 * Formats soak results as fixed-width text: Header names the columns, and Line turns one
 * SoakResult into the row beneath them.
 */
using System.Text;

namespace Nightward.Soak;

/// <summary>One line a scene: what the soak played, what went wrong, and its memory hour by hour.</summary>
internal static class SoakTable
{
    /// <summary>
    /// The spacing matches the field widths in Line, so change both together; "sim h" ends at
    /// column 23, from 16 + 1 + 6.
    /// </summary>
    public const string Header =
        "scene             sim h    frames  exc  warn   err quits home presses machine s  peak working set / live heap after GC, MB, each simulated hour";

    public static string Line(SoakResult result)
    {
        var hours = new StringBuilder();
        foreach (HourFigures hour in result.HourFigures)
            hours.Append($" h{hour.Hour}: {hour.PeakWorkingSetMegabytes:0}/{hour.LiveMegabytes:0.0}");
        string verdict = result.Passed ? "" : "  FAILED";
        // Widths pad but never cut, so a scene name over 16 characters shifts its row right.
        return $"{result.Scene,-16} {result.Hours,6:0.###} {result.Frames,9} {result.Exceptions,4} {result.Warnings,5} {result.Errors,5} {result.Quits,5} {result.ReturnsHome,4} {result.ButtonPresses,7} {result.MachineSeconds,9:0.0} {hours}{verdict}";
    }
}
