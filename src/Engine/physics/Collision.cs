namespace Nightward.Engine;

/// <summary>A contact between two solid objects, as seen from one of them: what it touched.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, GameObject gameObject)
    {
        this.collider = collider;
        this.gameObject = gameObject;
    }

    /// <summary>The other object's collider that touched.</summary>
    public Collider collider { get; }

    /// <summary>The other object: the one carrying its Rigidbody, or the collider's own object.</summary>
    public GameObject gameObject { get; }

    public Transform transform => gameObject.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
