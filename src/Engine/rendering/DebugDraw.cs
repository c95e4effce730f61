using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>Debug lines any code can add each frame; the desktop host shows them while F3 is on.</summary>
public static class DebugDraw
{
    public static bool enabled
    {
        get => Runtime.Current.Rendering.DebugLines.Enabled;
        set => Runtime.Current.Rendering.DebugLines.Enabled = value;
    }

    public static void Line(Vector3 from, Vector3 to, Color color) => Runtime.Current.Rendering.DebugLines.Add(from, to, color);

    /// <summary>A path through points, as a chain of lines.</summary>
    public static void Path(ReadOnlySpan<Vector3> points, Color color)
    {
        DebugLineList lines = Runtime.Current.Rendering.DebugLines;
        if (!lines.Enabled) return;
        for (int index = 0; index + 1 < points.Length; index++) lines.Add(points[index], points[index + 1], color);
    }
}
