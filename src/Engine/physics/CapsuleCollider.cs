/*
 * Holds a capsule's radius, height, axis and centre, and derives its box, volume and physics shape
 * from them. Scaled does the shared arithmetic, so all three results agree on the same radius and
 * half height. A setter that really changes a value calls ShapeChanged, which rebuilds a
 * registered collider or drops the shape kept while switched off.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightward.Engine;

/// <summary>
/// A capsule collision shape: a cylinder with round ends along one of the object's axes
/// (<see cref="direction"/> 0 = x, 1 = y, 2 = z). The scale along that axis stretches the
/// height; the larger of the other two sizes the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// The physics capsule lies along its local y; these turns carry +y onto +x and +y onto +z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float capsuleRadius = 0.5f;
    private float capsuleHeight = 2f;
    private int axis = 1;
    private Vector3 capsuleCenter;

    [Content.NotNegative]
    public float radius
    {
        get => capsuleRadius;
        set
        {
            if (capsuleRadius == value) return;
            capsuleRadius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height, end to end, including the round ends.</summary>
    [Content.NotNegative]
    public float height
    {
        get => capsuleHeight;
        set
        {
            if (capsuleHeight == value) return;
            capsuleHeight = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => axis;
        set
        {
            // Checked before anything is stored, so the default arm of the axis switches below can
            // only mean y.
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(direction), value, $"A capsule's direction is 0 (x), 1 (y) or 2 (z), not {value}.");
            if (axis == value) return;
            axis = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's centre in the object's own space.</summary>
    public Vector3 center
    {
        get => capsuleCenter;
        set
        {
            if (capsuleCenter == value) return;
            capsuleCenter = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => capsuleCenter;

    internal override Quaternion ShapeRotation => axis switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Half height includes the round end and is never less than the radius, so a capsule that is
    /// too short becomes a sphere. With radius 0.5, height 2, axis y and scale (1, 2, 3), the
    /// radius is 1.5, the half height 2 and the straight part 1.
    /// </summary>
    private (float radius, float halfHeight) Scaled(Vector3 scale)
    {
        float along = axis switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = axis switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float scaledRadius = Positive(capsuleRadius * across);
        float halfHeight = MathF.Max(MathF.Abs(capsuleHeight * along) * 0.5f, scaledRadius);
        return (scaledRadius, halfHeight);
    }

    /// <summary>
    /// Given along the object's axes, so the long side moves with the axis instead of staying on y.
    /// </summary>
    internal override Vector3 HalfExtents(Vector3 scale)
    {
        var (scaledRadius, halfHeight) = Scaled(scale);
        return axis switch
        {
            0 => new Vector3(halfHeight, scaledRadius, scaledRadius),
            2 => new Vector3(scaledRadius, scaledRadius, halfHeight),
            _ => new Vector3(scaledRadius, halfHeight, scaledRadius),
        };
    }

    internal override float Volume(Vector3 scale)
    {
        var (scaledRadius, halfHeight) = Scaled(scale);
        float straight = 2f * (halfHeight - scaledRadius);
        // Cylinder plus two half spheres, with πr² taken out; a straight part of 0 leaves the
        // sphere's volume.
        return MathF.PI * scaledRadius * scaledRadius * (straight + 4f / 3f * scaledRadius);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (scaledRadius, halfHeight) = Scaled(scale);
        // The shape takes the straight length without its round ends, and always lies along y;
        // ShapeRotation supplies the turn.
        return new ColliderCapsuleShape(this, scaledRadius, 2f * (halfHeight - scaledRadius));
    }
}
