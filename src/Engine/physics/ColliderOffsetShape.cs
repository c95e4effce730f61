using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightward.Engine;

/// <summary>A collider's shape placed off its body's centre, or turned against it.</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
    : TransformedShape(inner, offset, JMatrix.CreateFromQuaternion(rotation)), IColliderShape
{
    public Collider Collider { get; } = collider;
    public bool IsTrigger { get; } = collider.isTrigger;
}
