/*
 * Holds a radius and a centre in the object's own space, and derives the half extents, the volume
 * and the physics shape from one scaled radius, so the three agree for a given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightward.Engine;

/// <summary>A sphere collision shape; the largest axis of the object's scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private float sphereRadius = 0.5f;
    private Vector3 sphereCenter;

    [Content.NotNegative]
    public float radius
    {
        get => sphereRadius;
        set
        {
            // An equal value returns early; otherwise the field is stored first, so ShapeChanged
            // runs with the new radius in place.
            if (sphereRadius == value) return;
            sphereRadius = value;
            ShapeChanged();
        }
    }

    /// <summary>The sphere's centre in the object's own space.</summary>
    public Vector3 center
    {
        get => sphereCenter;
        set
        {
            if (sphereCenter == value) return;
            sphereCenter = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => sphereCenter;

    /// <summary>
    /// The largest axis wins, so uneven scale still gives a sphere: radius 0.5 at scale (1, 3, 2)
    /// passes 0.5 * 3 = 1.5 to Positive.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => Positive(sphereRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override Vector3 HalfExtents(Vector3 scale) => new(ScaledRadius(scale));

    internal override float Volume(Vector3 scale)
    {
        float scaled = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * scaled * scaled * scaled;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderSphereShape(this, ScaledRadius(scale));
}
