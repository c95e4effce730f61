using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightward.Engine;

/// <summary>A box collision shape; the object's scale stretches it along each axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 boxSize = Vector3.One;
    private Vector3 boxCenter;

    /// <summary>Full lengths along the object's own axes, before scale.</summary>
    [Content.NotNegative]
    public Vector3 size
    {
        get => boxSize;
        set
        {
            if (boxSize == value) return;
            boxSize = value;
            ShapeChanged();
        }
    }

    /// <summary>The box's centre in the object's own space.</summary>
    public Vector3 center
    {
        get => boxCenter;
        set
        {
            if (boxCenter == value) return;
            boxCenter = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => boxCenter;

    internal override Vector3 HalfExtents(Vector3 scale) => Vector3.Abs(boxSize * scale) * 0.5f;

    internal override float Volume(Vector3 scale)
    {
        Vector3 lengths = Vector3.Abs(boxSize * scale);
        return lengths.X * lengths.Y * lengths.Z;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 lengths = boxSize * scale;
        return new ColliderBoxShape(this, Positive(lengths.X), Positive(lengths.Y), Positive(lengths.Z));
    }
}
