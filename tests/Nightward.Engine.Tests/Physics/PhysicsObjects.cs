using System.Numerics;

namespace Nightward.Engine.Tests.PhysicsLayer;

/// <summary>The pieces the physics tests build their small levels from.</summary>
internal static class PhysicsObjects
{
    public const int Stage = TestLayers.Stage;
    public const int FloorLayer = TestLayers.Floor;

    /// <summary>A fixed box: level geometry when it has no Rigidbody.</summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var box = new GameObject(name) { layer = layer };
        box.transform.position = position;
        box.AddComponent<BoxCollider>().size = size;
        return box;
    }

    /// <summary>A floor whose top face lies at y = 0.</summary>
    public static GameObject Floor(float halfSize = 20f) =>
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(halfSize * 2f, 1f, halfSize * 2f), FloorLayer);

    /// <summary>An upright capsule body standing on the floor, turned only by code.</summary>
    public static GameObject Walker(Vector3 footPosition, float radius = 0.4f, float height = 1.8f)
    {
        var walker = new GameObject("Walker") { layer = Stage };
        walker.transform.position = footPosition + new Vector3(0f, height * 0.5f, 0f);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        var body = walker.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        return walker;
    }
}

/// <summary>Walks its body along a direction at a steady speed through MovePosition.</summary>
internal sealed class Pusher : Component
{
    public Vector3 direction = Vector3.UnitX;
    public float speed = 1f;

    protected override void FixedUpdate()
    {
        Rigidbody body = GetComponent<Rigidbody>()!;
        body.MovePosition(transform.position + direction * speed * Time.deltaTime);
    }
}
