using Jitter2.Collision.Shapes;

namespace Nightward.Engine;

/// <summary>A capsule along its local y axis; <paramref name="straightLength"/> excludes the round ends.</summary>
internal sealed class ColliderCapsuleShape(Collider collider, float radius, float straightLength)
    : CapsuleShape(radius, straightLength), IColliderShape
{
    public Collider Collider { get; } = collider;
    public bool IsTrigger { get; } = collider.isTrigger;
}
