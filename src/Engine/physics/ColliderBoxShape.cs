/*
 * Box shape that leads a physics hit back to its collider; IsTrigger is fixed at construction.
 */
using Jitter2.Collision.Shapes;

namespace Nightward.Engine;

internal sealed class ColliderBoxShape(Collider collider, float lengthX, float lengthY, float lengthZ)
    : BoxShape(lengthX, lengthY, lengthZ), IColliderShape
{
    public Collider Collider { get; } = collider;
    public bool IsTrigger { get; } = collider.isTrigger;
}
