using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// The debug lines of the frame that is running. Lines are kept only while the debug view is
/// shown; each frame starts a fresh list, so code adds its lines every frame it wants them seen.
/// </summary>
public sealed class DebugLineList
{
    private readonly List<DebugLine> lines = new();
    private readonly Func<int> frameCount;
    private int frame = -1;

    public DebugLineList(Func<int> frameCount) => this.frameCount = frameCount;

    /// <summary>The debug view: off by default; the desktop host toggles it with F3.</summary>
    public bool Enabled { get; set; }

    public void Add(Vector3 from, Vector3 to, Color color)
    {
        if (!Enabled) return;
        int now = frameCount();
        if (now != frame)
        {
            lines.Clear();
            frame = now;
        }
        lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>The lines of the frame being drawn: the host draws them into the frame's picture.</summary>
    public ReadOnlySpan<DebugLine> ThisFrame => Enabled && frame == frameCount() ? Lines : ReadOnlySpan<DebugLine>.Empty;

    /// <summary>Between frames, the lines added during the frame that just ended.</summary>
    public ReadOnlySpan<DebugLine> LastFrame => Enabled && frame >= frameCount() - 1 ? Lines : ReadOnlySpan<DebugLine>.Empty;

    private ReadOnlySpan<DebugLine> Lines => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines);
}
