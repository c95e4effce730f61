namespace Nightward.Engine;

/// <summary>A contact between two solid objects, as seen from one of them: what it touched.</summary>
public sealed class Collision
{
    /// <summary>Made empty ahead of need; filled when the pair first meets.</summary>
    internal Collision()
    {
    }

    /// <summary>The other object's collider that touched.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other object: the one carrying its Rigidbody, or the collider's own object.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
