/*
 * Stores a box as centre and half sizes and works out size, min and max from them on each read, so
 * these follow any change to the two fields.
 */
using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half sizes.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// The constructor halves the size: on one axis, min 1 and max 5 give centre 3 and extent 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The box around this box after a transform (row vectors, as System.Numerics uses them).</summary>
    public readonly Bounds Transformed(in Matrix4x4 matrix)
    {
        Vector3 worldCenter = Vector3.Transform(center, matrix);
        // Absolute values add up the farthest reach along each world axis, so no corners need
        // visiting: extents (2, 1, 1) turned 90 degrees about Z become (1, 2, 1).
        Vector3 worldExtents = new(
            MathF.Abs(matrix.M11) * extents.X + MathF.Abs(matrix.M21) * extents.Y + MathF.Abs(matrix.M31) * extents.Z,
            MathF.Abs(matrix.M12) * extents.X + MathF.Abs(matrix.M22) * extents.Y + MathF.Abs(matrix.M32) * extents.Z,
            MathF.Abs(matrix.M13) * extents.X + MathF.Abs(matrix.M23) * extents.Y + MathF.Abs(matrix.M33) * extents.Z);
        // Sets the fields directly, because the constructor would halve the extents.
        return new Bounds { center = worldCenter, extents = worldExtents };
    }

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
