/*
 * Pins down what the physics world reports as fixed level geometry: which colliders
 * StaticSolidBoxes lists, how SolidBox describes them, and when BlockingChanged is raised. xUnit
 * builds a new instance for each test, so the game and both lists start fresh. The constructor
 * subscribes the changed list before a test creates anything, which is why tests that count events
 * clear it after their set-up and only then act. BoxOf refills the boxes list and picks one entry
 * by its name.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.PhysicsLayer;

public sealed class LevelGeometryTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly List<SolidBox> boxes = new();
    private readonly List<Collider> changed = new();

    public LevelGeometryTests() => game.Runtime.Physics.BlockingChanged += changed.Add;

    public void Dispose() => game.Dispose();

    /// <summary>Stands for the game's door logic: a component the engine does not know.</summary>
    private sealed class DoorLogic : Component
    {
    }

    /// <summary>
    /// Refills the shared list and fails unless exactly one entry carries the name, so a missing
    /// box and a doubled one both show up here. A name looked up this way must be unique within its
    /// test.
    /// </summary>
    private SolidBox BoxOf(string name)
    {
        game.Runtime.Physics.StaticSolidBoxes(boxes);
        return Assert.Single(boxes, box => box.collider.name == name);
    }

    [Fact]
    public void A_wall_is_listed_as_a_turned_box_with_its_scale_and_centre_applied()
    {
        GameObject wall = PhysicsObjects.Box("Wall", new Vector3(4f, 1f, -2f), new Vector3(1f, 2f, 0.5f), PhysicsObjects.Stage);
        wall.transform.localScale = new Vector3(3f, 1f, 1f);
        wall.transform.rotation = QuaternionMath.Euler(0f, 90f, 0f);
        wall.GetComponent<BoxCollider>()!.center = new Vector3(0.5f, 0f, 0f);

        SolidBox box = BoxOf("Wall");

        // The centre lies 1.5 along the wall's own x, which the quarter turn points down -z.
        Assert.Equal(new Vector3(4f, 1f, -3.5f), box.center, new VectorTolerance(1e-4f));
        // Half of size times scale, 1 * 3 / 2 = 1.5 along x. The extents stay in the box's own
        // axes; the turn is carried by the rotation alone.
        Assert.Equal(new Vector3(1.5f, 1f, 0.25f), box.halfExtents, new VectorTolerance(1e-5f));
        // A quaternion and its negative stand for the same turn, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(box.rotation, wall.transform.rotation)) > 0.99999f);
        Assert.True(box.isBlocking);
        Assert.False(box.isDoorVolume);
        // The offset from the centre is (0.2, 0.9, -1.4). World x runs across the thin side, 0.2 <
        // 0.25, and world z along the long one, 1.4 < 1.5. The next point is 0.3 off in x and so
        // lies outside.
        Assert.True(box.Contains(new Vector3(4.2f, 1.9f, -4.9f)));
        Assert.False(box.Contains(new Vector3(4.3f, 1f, -3.5f)));
        Bounds bounds = wall.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(new Vector3(4f, 1f, -3.5f), bounds.center, new VectorTolerance(1e-4f));
        // Bounds follow the world axes, so the quarter turn swaps the scaled sizes: 0.5 along x
        // and 3 along z.
        Assert.Equal(new Vector3(0.5f, 2f, 3f), bounds.size, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void Moving_bodies_and_plain_triggers_are_left_out_and_doors_are_marked()
    {
        PhysicsObjects.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.2f));
        GameObject crate = PhysicsObjects.Box("Crate", new Vector3(3f, 0.5f, 3f), Vector3.One);
        crate.AddComponent<Rigidbody>();
        GameObject frozen = PhysicsObjects.Box("Frozen Door", new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 0.1f));
        // Freezing all axes keeps the box in the list although it has a Rigidbody, and marks it as
        // a door volume without any DoorLogic.
        frozen.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
        GameObject open = PhysicsObjects.Box("Open Door", new Vector3(-6f, 1f, 0f), new Vector3(1f, 2f, 0.1f));
        open.AddComponent<DoorLogic>();
        // With DoorLogic beside it the disabled box is still listed, as a door volume that does
        // not block at the moment.
        open.GetComponent<BoxCollider>()!.enabled = false;
        PhysicsObjects.Box("Sensor", new Vector3(6f, 1f, 0f), Vector3.One).GetComponent<BoxCollider>()!.isTrigger = true;

        game.Runtime.Physics.StaticSolidBoxes(boxes);

        // The three expectations are matched by position, so the order of the list counts; here it
        // is the order of creation.
        Assert.Equal(new[] { "Wall", "Frozen Door", "Open Door" }, boxes.Select(box => box.collider.name));
        Assert.Equal(new[] { true, true, false }, boxes.Select(box => box.isBlocking));
        Assert.Equal(new[] { false, true, true }, boxes.Select(box => box.isDoorVolume));
    }

    [Fact]
    public void Switching_a_door_volume_tells_the_listeners_each_time()
    {
        GameObject door = PhysicsObjects.Box("Door", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 0.1f));
        door.AddComponent<DoorLogic>();
        var volume = door.GetComponent<BoxCollider>()!;
        var seen = new List<bool>();
        // The state is read inside the event, so a change must already be in force when the
        // listeners are called.
        game.Runtime.Physics.BlockingChanged += collider => seen.Add(SolidBox.Of(collider).isBlocking);
        changed.Clear();

        volume.enabled = false;
        volume.enabled = true;
        volume.isTrigger = true;
        volume.isTrigger = false;
        door.SetActive(false);

        Assert.Equal(5, changed.Count);
        Assert.All(changed, collider => Assert.Same(volume, collider));
        // In turn: disabled, enabled, made a trigger, made solid again, object switched off.
        Assert.Equal(new[] { false, true, false, true, false }, seen);
    }

    [Fact]
    public void A_released_door_stops_being_level_geometry()
    {
        PhysicsObjects.Floor();
        GameObject door = PhysicsObjects.Box("Door", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 0.1f));
        var body = door.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeAll;
        Assert.True(BoxOf("Door").isBlocking);
        changed.Clear();

        body.constraints = RigidbodyConstraints.None;

        Assert.Same(door.GetComponent<BoxCollider>(), Assert.Single(changed));
        // The same list is filled a second time, so the call has to drop the entry that BoxOf
        // found earlier.
        game.Runtime.Physics.StaticSolidBoxes(boxes);
        Assert.DoesNotContain(boxes, box => box.collider.name == "Door");
    }

    [Fact]
    public void A_wall_moved_by_code_is_met_where_it_now_stands_and_the_move_is_told()
    {
        GameObject wall = PhysicsObjects.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        game.Frames(1);
        changed.Clear();

        wall.transform.position = new Vector3(5f, 1f, 0f);
        game.Frames(1);

        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out RaycastHit hit));
        // The near face is half the thickness before the new centre, 5 - 0.1 = 4.9. A wall still
        // standing at its old place would give 2.9.
        Assert.Equal(4.9f, hit.distance, 3);
        Assert.Same(wall.GetComponent<BoxCollider>(), Assert.Single(changed));
    }
}
