using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Nightward.Engine.Tests.PhysicsLayer;

/// <summary>
/// A door that shuts again takes back the physics body and shape it had: it must come back as a new
/// one made at that moment would be, since the physics library orders its contacts by ids, lists
/// and sets, and the game would play otherwise.
/// Alone: the ids come from one counter for the whole process, which tests beside it would draw from.
/// </summary>
[Collection(nameof(ShutDoorTests))]
public sealed class ShutDoorTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private static readonly Vector3 DoorPlace = new(1f, 1f, 0f);
    private static readonly Vector3 DoorSize = new(0.2f, 2f, 2f);

    [Fact]
    public void A_door_shut_again_has_the_body_a_new_door_would_get_and_its_next_opening_and_shut_make_no_garbage()
    {
        PhysicsObjects.Floor();
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero);
        walker.AddComponent<Pusher>();
        var door = PhysicsObjects.Box("Door", DoorPlace, DoorSize).GetComponent<BoxCollider>()!;
        // The walker leans on the door, so the door's body has had contacts before it opens.
        game.Seconds(1f);
        Assert.NotEmpty(door.body!.body.Contacts);
        JitterBody before = door.body.body;

        door.enabled = false;
        game.Frames(3);
        ulong lastId = World.RequestId();
        door.enabled = true;
        BoxCollider newDoor = NewDoorInPlace();

        JitterBody shut = door.body!.body;
        JitterBody made = newDoor.body!.body;
        Assert.Same(before, shut);
        // Ids from the same counter, in the order a new body and shape take them.
        Assert.Equal(new[] { lastId + 1, lastId + 2, lastId + 3, lastId + 4 }, new[] { shut.RigidBodyId, door.shape!.ShapeId, made.RigidBodyId, newDoor.shape!.ShapeId });
        Assert.Equal(StateOf(made), StateOf(shut));
        Assert.Equal(StateOf(newDoor.shape), StateOf(door.shape));
        // Side by side among the world's bodies, awake until the next step, each in an island of its own.
        var bodies = game.Runtime.Physics.Simulation.RigidBodies.ToList();
        Assert.Equal(bodies.IndexOf(shut) + 1, bodies.IndexOf(made));
        Assert.Equal(new[] { shut }, shut.Island.Bodies);

        newDoor.enabled = false;
        game.Seconds(0.5f);
        long opening = GC.GetAllocatedBytesForCurrentThread();
        door.enabled = false;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - opening);
        game.Frames(3);
        long shutting = GC.GetAllocatedBytesForCurrentThread();
        door.enabled = true;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - shutting);
        Assert.True(Physics.Raycast(new Vector3(3f, 1f, 0f), -Vector3.UnitX, out RaycastHit hit, 3f));
        Assert.Same(door, hit.collider);
    }

    /// <summary>A door made thicker while it stood open shuts with its new size, by its size or by its scale.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_door_thickened_while_open_shuts_with_its_new_size(bool byScale)
    {
        var door = PhysicsObjects.Box("Door", DoorPlace, DoorSize).GetComponent<BoxCollider>()!;
        game.Frames(2);
        door.enabled = false;
        game.Frames(2);

        if (byScale) door.transform.localScale = new Vector3(5f, 1f, 1f);
        else door.size = new Vector3(1f, 2f, 2f);
        door.enabled = true;

        Assert.True(Physics.Raycast(new Vector3(3f, 1f, 0f), -Vector3.UnitX, out RaycastHit hit, 3f));
        Assert.Same(door, hit.collider);
        Assert.Equal(1.5f, hit.point.X, 3);
    }

    /// <summary>A second door where the first stands, made as a scene makes it: sized before it takes part.</summary>
    private static BoxCollider NewDoorInPlace()
    {
        var newDoor = new GameObject("New Door");
        newDoor.SetActive(false);
        newDoor.transform.position = DoorPlace;
        var volume = newDoor.AddComponent<BoxCollider>();
        volume.size = DoorSize;
        newDoor.SetActive(true);
        return volume;
    }

    /// <summary>
    /// An object's own fields, without those that name it (ids, its place in the world's lists, its world,
    /// its island), and of the lists and sets it holds, what decides the order they list things in.
    /// </summary>
    private static List<string> StateOf(object item)
    {
        string[] naming = ["RigidBodyId", "ShapeId", "handle", "World", "InternalIsland", "SetIndex", "NodePtr", "RigidBody", "Collider"];
        string[] order = ["_count", "_size", "_freeList", "_freeCount"];
        var state = new List<string>();
        for (Type? type = item.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (naming.Any(field.Name.Contains)) continue;
                object? value = field.GetValue(item);
                if (value == null || field.FieldType.IsValueType)
                {
                    state.Add($"{field.Name} = {value}");
                    continue;
                }
                foreach (FieldInfo inner in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
                {
                    if (order.Contains(inner.Name)) state.Add($"{field.Name}.{inner.Name} = {inner.GetValue(value)}");
                }
            }
        }
        if (item is JitterBody body)
        {
            RigidBodyDataWithoutIndex data = new(body);
            state.Add($"data = {data}");
        }
        return state;
    }

    /// <summary>A body's state in the physics library's own memory, without the place it has there.</summary>
    private readonly record struct RigidBodyDataWithoutIndex(JVector position, JVector velocity, JVector angularVelocity, JVector velocityChange,
        JVector angularVelocityChange, JQuaternion orientation, JSymmetricMatrix inverseInertia, JVector inverseMass, int flags, int lockFlag)
    {
        public RigidBodyDataWithoutIndex(JitterBody body) : this(
            body.Data.Position, body.Data.Velocity, body.Data.AngularVelocity, body.Data.DeltaVelocity, body.Data.DeltaAngularVelocity,
            body.Data.Orientation, body.Data.InverseInertiaWorld, body.Data.InverseMassVector, body.Data.Flags, body.Data._lockFlag)
        {
        }
    }
}

[CollectionDefinition(nameof(ShutDoorTests), DisableParallelization = true)]
public sealed class ShutDoorCollection;
