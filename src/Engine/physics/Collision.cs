namespace Nightward.Engine;

/// <summary>A contact between two solid objects, as seen from one of them.</summary>
public sealed class Collision(Collider collider)
{
    public Collider collider { get; } = collider;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
