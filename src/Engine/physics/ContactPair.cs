namespace Nightward.Engine;

/// <summary>One reported contact between two objects, with the collider that touched on each side.</summary>
internal struct ContactPair(ObjectPair objects, Collider firstCollider, Collider secondCollider)
{
    public ObjectPair objects = objects;
    /// <summary>The collider on the side of <see cref="ObjectPair.first"/>.</summary>
    public Collider firstCollider = firstCollider;
    public Collider secondCollider = secondCollider;
}
