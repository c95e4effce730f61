/*
 * Stores only centre and size and derives the corners on each read, so both tests compare plain
 * intervals along the world axes.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>A box aligned with the world axes, given by its centre and size.</summary>
public readonly struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 center { get; } = center;
    public Vector3 size { get; } = size;
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    /// <summary>
    /// Points on a face count as inside: size 2 around 0 takes in 1.
    /// </summary>
    public bool Contains(Vector3 point)
    {
        Vector3 low = min, high = max;
        return point.X >= low.X && point.X <= high.X && point.Y >= low.Y && point.Y <= high.Y && point.Z >= low.Z && point.Z <= high.Z;
    }

    public bool Intersects(Bounds other)
    {
        Vector3 low = min, high = max, otherLow = other.min, otherHigh = other.max;
        // The intervals must meet on all three axes; touching is enough, as with 0..1 against
        // 1..2.
        return low.X <= otherHigh.X && high.X >= otherLow.X && low.Y <= otherHigh.Y && high.Y >= otherLow.Y
            && low.Z <= otherHigh.Z && high.Z >= otherLow.Z;
    }

    public override string ToString() => $"Bounds(center {center}, size {size})";
}
