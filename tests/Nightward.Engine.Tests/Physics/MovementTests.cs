/*
 * Runs the simulation for whole seconds and checks where bodies end up when they are pushed,
 * blocked, turned or moved by code. Most walks come from Pusher, which asks for the next position
 * with MovePosition in each fixed step, starting from where the body now is, so a blocked body
 * keeps pressing against its obstacle. Expected positions are those of the body's centre: a face's
 * x, less or plus the walker's radius of 0.4. The ranges around them leave room for the contact to
 * give a little.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.PhysicsLayer;

public sealed class MovementTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// At 60 units per second a step of 0.02 s covers 1.2 units, more than the wall's 0.1 and the
    /// capsule's 0.8 together. From x = 2.4 a plain jump would land at 3.6, clear beyond the wall,
    /// so the path between must be tested too. At speed 1 the walker needs 2.6 s to arrive, within
    /// the 4 s given.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(15f)]
    [InlineData(60f)]
    public void A_body_pushed_at_a_wall_stops_at_its_face_whatever_its_speed(float speed)
    {
        PhysicsObjects.Floor();
        // Wall face at x = 3; a thin wall, as the stages have.
        PhysicsObjects.Box("Wall", new Vector3(3.05f, 1f, 0f), new Vector3(0.1f, 2f, 6f), PhysicsObjects.Stage);
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero, radius: 0.4f);
        walker.AddComponent<Pusher>().speed = speed;

        game.Seconds(4f);

        float x = walker.transform.position.X;
        // The face at 3 less the radius of 0.4 gives 2.6. The second range makes sure the walker
        // does not slide sideways along the wall.
        Assert.InRange(x, 2.5f, 2.62f);
        Assert.InRange(walker.transform.position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void A_walk_in_the_open_covers_the_distance_asked_for_even_from_sleep()
    {
        PhysicsObjects.Floor();
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero);
        game.Seconds(3f);
        // Makes sure the body really sleeps before the push, so the walk below also proves that
        // MovePosition wakes it without losing distance.
        Assert.True(walker.GetComponent<Rigidbody>()!.IsSleeping());

        walker.AddComponent<Pusher>().speed = 2f;
        game.Seconds(1f);

        // 1 s of frames is 50 steps of 0.02 s at 2 units per second.
        Assert.InRange(walker.transform.position.X, 1.96f, 2.04f);
        // Half the walker's height of 1.8 is 0.9: it neither sinks into the floor nor lifts off.
        Assert.InRange(walker.transform.position.Y, 0.85f, 0.95f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_door_volume_blocks_only_while_enabled(bool doorEnabled, bool passes)
    {
        PhysicsObjects.Floor();
        GameObject door = PhysicsObjects.Box("Door", new Vector3(3.05f, 1f, 0f), new Vector3(0.1f, 2f, 2f), PhysicsObjects.Stage);
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero);
        walker.AddComponent<Pusher>().speed = 2f;
        door.GetComponent<BoxCollider>()!.enabled = doorEnabled;

        game.Seconds(3f);

        // A free walk covers about 6 units in 3 s and a blocked one ends near 2.6, so 4 parts the
        // two cases clearly.
        Assert.Equal(passes, walker.transform.position.X > 4f);
    }

    [Fact]
    public void A_door_volume_shut_again_blocks_again()
    {
        PhysicsObjects.Floor();
        GameObject door = PhysicsObjects.Box("Door", new Vector3(3.05f, 1f, 0f), new Vector3(0.1f, 2f, 2f), PhysicsObjects.Stage);
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero);
        var pusher = walker.AddComponent<Pusher>();
        pusher.speed = 2f;
        var volume = door.GetComponent<BoxCollider>()!;
        volume.enabled = false;
        game.Seconds(3f);
        // The walker must be past the door before it is shut, or the way back would test the wrong
        // side.
        Assert.True(walker.transform.position.X > 4f);

        pusher.direction = -Vector3.UnitX;
        volume.enabled = true;
        game.Seconds(3f);

        // Coming back, it meets the far face at 3.1, and 3.1 + 0.4 = 3.5. The way from about 6
        // takes 1.25 s of the 3 s.
        Assert.InRange(walker.transform.position.X, 3.45f, 3.62f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_box_out_of_its_way()
    {
        PhysicsObjects.Floor();
        GameObject crate = PhysicsObjects.Box("Crate", new Vector3(2f, 0.5f, 0f), Vector3.One);
        crate.AddComponent<Rigidbody>().mass = 5f;
        GameObject pusher = PhysicsObjects.Walker(Vector3.Zero);
        // Turns the usual dynamic walker into a body that contacts do not slow down, so its path
        // depends on its speed alone: 1.5 * 3 = 4.5.
        pusher.GetComponent<Rigidbody>()!.isKinematic = true;
        pusher.AddComponent<Pusher>().speed = 1.5f;

        game.Seconds(3f);

        // The pusher went on to x = 4.5 regardless; the crate was shoved ahead of it.
        Assert.InRange(pusher.transform.position.X, 4.4f, 4.6f);
        // Pusher position, its radius, and nearly half the crate's width; the full half is 0.5,
        // which leaves 0.05 for overlap.
        Assert.True(crate.transform.position.X > 4.5f + 0.4f + 0.45f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void A_frozen_door_holds_against_a_push_and_tips_over_once_released()
    {
        PhysicsObjects.Floor();
        var door = new GameObject("Door") { tag = TestTags.Door, layer = PhysicsObjects.Stage };
        door.transform.position = new Vector3(2f, 0f, 0f);
        var panel = door.AddComponent<BoxCollider>();
        panel.size = new Vector3(0.1f, 2f, 1.2f);
        // Lifts the panel so that the object's origin lies at its foot, which is why the door's
        // position has y = 0.
        panel.center = new Vector3(0f, 1f, 0f);
        var doorBody = door.AddComponent<Rigidbody>();
        doorBody.mass = 10f;
        doorBody.constraints = RigidbodyConstraints.FreezeAll;
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero);
        walker.AddComponent<Pusher>().speed = 1.5f;

        game.Seconds(3f);
        // The panel's face is at 2 - 0.05 = 1.95, less the radius 1.55. The door itself is held to
        // its exact place.
        Assert.InRange(walker.transform.position.X, 1.45f, 1.58f);
        Assert.True(Vector3.Dot(door.transform.up, Vector3.UnitY) > 0.999f);
        Assert.Equal(new Vector3(2f, 0f, 0f), door.transform.position);

        doorBody.constraints = RigidbodyConstraints.None;
        game.Seconds(3f);

        // The dot product is the cosine of the lean: 1 when upright, below 0.3 once tipped by more
        // than about 72 degrees.
        Assert.True(Vector3.Dot(door.transform.up, Vector3.UnitY) < 0.3f, $"door still standing: up {door.transform.up}");
        Assert.True(walker.transform.position.X > 2f);
    }

    [Fact]
    public void MoveRotation_turns_an_upright_body_whose_rotation_the_simulation_holds_still()
    {
        PhysicsObjects.Floor();
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero);
        Quaternion facingRight = QuaternionMath.Euler(0f, 90f, 0f);
        game.Frames(1);

        // Walker freezes rotation against the simulation, yet a turn asked for by code must still
        // go through.
        walker.GetComponent<Rigidbody>()!.MoveRotation(facingRight);
        game.Frames(2);

        Assert.True(MathF.Abs(Quaternion.Dot(walker.transform.rotation, facingRight)) > 0.99999f);
        // Forward is the object's own z axis, which a quarter turn about y carries to +x.
        Assert.Equal(Vector3.UnitX, walker.transform.forward, new VectorTolerance(1e-4f));
        Assert.InRange(walker.transform.position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_body_given_a_velocity_slides_on_and_a_moved_transform_takes_the_body_along()
    {
        GameObject puck = PhysicsObjects.Box("Puck", new Vector3(0f, 5f, 0f), new Vector3(0.5f));
        var body = puck.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, 2f);

        game.Seconds(1f);
        Assert.InRange(puck.transform.position.Z, 1.9f, 2.1f);

        puck.transform.position = new Vector3(-4f, 5f, 0f);
        // The velocity must survive the move: 0.5 s at 2 units per second gives z = 1 from the new
        // place. A body left behind would pull x back to 0.
        game.Seconds(0.5f);

        Assert.InRange(puck.transform.position.X, -4.01f, -3.99f);
        Assert.InRange(puck.transform.position.Z, 0.9f, 1.1f);
        Assert.True(Physics.Raycast(new Vector3(-4f, 5f, -3f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(puck, hit.gameObject);
    }
}
