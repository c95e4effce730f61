/*
 * Sphere shape tied to its collider, with IsTrigger read once at construction.
 */
using Jitter2.Collision.Shapes;

namespace Nightward.Engine;

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
    public bool IsTrigger { get; } = collider.isTrigger;
}
