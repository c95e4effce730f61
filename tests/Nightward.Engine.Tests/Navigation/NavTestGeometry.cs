using System.Numerics;
using Nightward.Engine.Navigation;

namespace Nightward.Engine.Tests.Navigation;

/// <summary>Scene building and measuring for the navigation tests, written independently of the grid's own
/// rasteriser: distances are taken in the box's own frame.</summary>
internal static class NavTestGeometry
{
    /// <summary>An upright wall 2 units high standing on the floor from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static NavObstacle Wall(Vector2 from, Vector2 to, float thickness)
    {
        Vector2 along = to - from;
        Vector2 middle = (from + to) * 0.5f;
        // Yaw that turns +z onto the wall's direction (positive yaw turns +z towards +x).
        float yawDegrees = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
        return NavObstacle.Yawed(
            new Vector3(middle.X, 1f, middle.Y),
            new Vector3(thickness * 0.5f, 1f, along.Length() * 0.5f),
            yawDegrees);
    }

    /// <summary>Horizontal distance from the point to the floor shadow of an upright (yaw only) box; 0 inside.</summary>
    public static float DistanceToUprightBox(Vector3 point, NavObstacle box)
    {
        Vector3 local = Vector3.Transform(point - box.Centre, Quaternion.Inverse(box.Rotation));
        float outsideX = MathF.Max(MathF.Abs(local.X) - box.HalfExtents.X, 0f);
        float outsideZ = MathF.Max(MathF.Abs(local.Z) - box.HalfExtents.Z, 0f);
        return MathF.Sqrt(outsideX * outsideX + outsideZ * outsideZ);
    }

    public static float DistanceToNearest(Vector3 point, IEnumerable<NavObstacle> boxes) =>
        boxes.Min(box => DistanceToUprightBox(point, box));

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float length = 0f;
        for (int index = 1; index < corners.Count; index++)
        {
            length += Flat(corners[index] - corners[index - 1]).Length();
        }
        return length;
    }

    /// <summary>Points every <paramref name="spacing"/> along the path, corners included.</summary>
    public static IEnumerable<Vector3> Samples(IReadOnlyList<Vector3> corners, float spacing)
    {
        for (int index = 1; index < corners.Count; index++)
        {
            Vector3 start = corners[index - 1];
            Vector3 end = corners[index];
            int steps = Math.Max(1, (int)MathF.Ceiling(Flat(end - start).Length() / spacing));
            for (int step = 0; step <= steps; step++)
            {
                yield return Vector3.Lerp(start, end, step / (float)steps);
            }
        }
    }

    /// <summary>Turns a point about the y axis through the origin (positive turns +z towards +x).</summary>
    public static Vector2 Turn(Vector2 point, float yawDegrees)
    {
        float radians = yawDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector2(point.X * cos + point.Y * sin, -point.X * sin + point.Y * cos);
    }

    public static Vector3 Turn(Vector3 point, float yawDegrees)
    {
        Vector2 turned = Turn(new Vector2(point.X, point.Z), yawDegrees);
        return new Vector3(turned.X, point.Y, turned.Y);
    }

    public static Vector3 Flat(Vector3 vector) => new(vector.X, 0f, vector.Z);
}
