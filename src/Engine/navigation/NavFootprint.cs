using System.Numerics;

namespace Nightward.Engine.Navigation;

/// <summary>
/// The shadow of an obstacle box on the floor: the convex outline of its eight corners seen from above,
/// counter-clockwise in (x, z). A turned box gives a rectangle; a tilted one up to a hexagon.
/// </summary>
internal static class NavFootprint
{
    /// <summary>Room the outline needs while it is built; the finished outline has at most 6 vertices.</summary>
    public const int ScratchLength = 16;

    /// <summary>Writes the outline into <paramref name="outline"/> and returns its vertex count (1 to 6),
    /// with the box's lowest and highest y.</summary>
    public static int Build(in NavObstacle obstacle, Span<Vector2> outline, out float bottomY, out float topY)
    {
        Quaternion rotation = obstacle.Rotation;
        rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        Vector3 axisX = VectorMath.Rotate(new Vector3(obstacle.HalfExtents.X, 0f, 0f), rotation);
        Vector3 axisY = VectorMath.Rotate(new Vector3(0f, obstacle.HalfExtents.Y, 0f), rotation);
        Vector3 axisZ = VectorMath.Rotate(new Vector3(0f, 0f, obstacle.HalfExtents.Z), rotation);

        float halfHeight = MathF.Abs(axisX.Y) + MathF.Abs(axisY.Y) + MathF.Abs(axisZ.Y);
        bottomY = obstacle.Centre.Y - halfHeight;
        topY = obstacle.Centre.Y + halfHeight;

        Span<Vector2> corners = stackalloc Vector2[8];
        int cornerIndex = 0;
        for (int signX = -1; signX <= 1; signX += 2)
        {
            for (int signY = -1; signY <= 1; signY += 2)
            {
                for (int signZ = -1; signZ <= 1; signZ += 2)
                {
                    Vector3 corner = obstacle.Centre + signX * axisX + signY * axisY + signZ * axisZ;
                    corners[cornerIndex++] = new Vector2(corner.X, corner.Z);
                }
            }
        }
        return ConvexHull(corners, outline);
    }

    /// <summary>Distance from <paramref name="point"/> to the outline; 0 inside it.</summary>
    public static float Distance(ReadOnlySpan<Vector2> outline, Vector2 point)
    {
        if (outline.Length == 1)
        {
            return Vector2.Distance(outline[0], point);
        }
        bool inside = outline.Length >= 3;
        float nearestSquared = float.MaxValue;
        for (int index = 0; index < outline.Length; index++)
        {
            Vector2 start = outline[index];
            Vector2 edge = outline[(index + 1) % outline.Length] - start;
            Vector2 offset = point - start;
            if (Cross(edge, offset) < 0f)
            {
                inside = false;
            }
            float along = Math.Clamp(Vector2.Dot(offset, edge) / MathF.Max(edge.LengthSquared(), 1e-20f), 0f, 1f);
            nearestSquared = MathF.Min(nearestSquared, (offset - along * edge).LengthSquared());
        }
        return inside ? 0f : MathF.Sqrt(nearestSquared);
    }

    /// <summary>Whether the outline covers any part of the axis-aligned square around <paramref name="centre"/>
    /// (separating axis test: the square's two axes and the outline's edge normals).</summary>
    public static bool OverlapsSquare(ReadOnlySpan<Vector2> outline, Vector2 centre, float halfSize)
    {
        Vector2 minimum = outline[0];
        Vector2 maximum = outline[0];
        for (int index = 1; index < outline.Length; index++)
        {
            minimum = Vector2.Min(minimum, outline[index]);
            maximum = Vector2.Max(maximum, outline[index]);
        }
        if (minimum.X >= centre.X + halfSize || maximum.X <= centre.X - halfSize ||
            minimum.Y >= centre.Y + halfSize || maximum.Y <= centre.Y - halfSize)
        {
            return false;
        }
        if (outline.Length < 3)
        {
            return outline.Length == 1 || SegmentOverlapsSquare(outline[0], outline[1], centre, halfSize);
        }
        for (int index = 0; index < outline.Length; index++)
        {
            Vector2 start = outline[index];
            Vector2 edge = outline[(index + 1) % outline.Length] - start;
            // Outward normal of a counter-clockwise edge; the outline lies wholly on its inner side.
            var outward = new Vector2(edge.Y, -edge.X);
            float squareReach = halfSize * (MathF.Abs(outward.X) + MathF.Abs(outward.Y));
            if (Vector2.Dot(outward, centre - start) - squareReach >= 0f)
            {
                return false;
            }
        }
        return true;
    }

    private static bool SegmentOverlapsSquare(Vector2 start, Vector2 end, Vector2 centre, float halfSize)
    {
        Vector2 edge = end - start;
        var normal = new Vector2(edge.Y, -edge.X);
        float squareReach = halfSize * (MathF.Abs(normal.X) + MathF.Abs(normal.Y));
        return MathF.Abs(Vector2.Dot(normal, centre - start)) < squareReach;
    }

    // Andrew's monotone chain; duplicate and collinear corners are dropped.
    private static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        SortByXThenY(points);
        int count = 0;
        for (int index = 0; index < points.Length; index++)
        {
            while (count >= 2 && Cross(hull[count - 1] - hull[count - 2], points[index] - hull[count - 2]) <= 1e-9f)
            {
                count--;
            }
            hull[count++] = points[index];
        }
        int lowerCount = count + 1;
        for (int index = points.Length - 2; index >= 0; index--)
        {
            while (count >= lowerCount && Cross(hull[count - 1] - hull[count - 2], points[index] - hull[count - 2]) <= 1e-9f)
            {
                count--;
            }
            hull[count++] = points[index];
        }
        // The last point repeats the first.
        count--;
        if (count == 2 && Vector2.DistanceSquared(hull[0], hull[1]) < 1e-12f)
        {
            count = 1;
        }
        return Math.Max(count, 1);
    }

    private static void SortByXThenY(Span<Vector2> points)
    {
        for (int index = 1; index < points.Length; index++)
        {
            Vector2 point = points[index];
            int slot = index - 1;
            while (slot >= 0 && (points[slot].X > point.X || (points[slot].X == point.X && points[slot].Y > point.Y)))
            {
                points[slot + 1] = points[slot];
                slot--;
            }
            points[slot + 1] = point;
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
