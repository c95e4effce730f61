using System.Numerics;

namespace Nightward.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>The surface's outward direction at the hit; against the ray for a ray that starts inside.</summary>
    public Vector3 normal;
    /// <summary>From the ray's origin to the point; 0 when the ray starts inside the shape.</summary>
    public float distance;
    public Collider collider;

    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
