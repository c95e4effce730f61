using System.Numerics;

namespace Nightward.Engine.Navigation;

/// <summary>
/// A solid box that agents walk around: its centre, half its size along its own axes, and its rotation
/// (in practice a turn about y). Whether it blocks at all depends on its height against the agent's band.
/// </summary>
public readonly record struct NavObstacle(Vector3 Centre, Vector3 HalfExtents, Quaternion Rotation)
{
    /// <summary>An unrotated box.</summary>
    public NavObstacle(Vector3 centre, Vector3 halfExtents) : this(centre, halfExtents, Quaternion.Identity)
    {
    }

    /// <summary>A box turned by <paramref name="yawDegrees"/> about y (positive turns +z towards +x).</summary>
    public static NavObstacle Yawed(Vector3 centre, Vector3 halfExtents, float yawDegrees) =>
        new(centre, halfExtents, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f)));
}
