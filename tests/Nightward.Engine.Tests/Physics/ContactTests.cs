/*
 * Checks which trigger and collision reports reach an object's components, and how often. Tests
 * build fixed boxes and crates with a body, attach a ContactLog to the objects of interest and let
 * TestGame run; the log then holds enters and exits in order, a count of stays and the collisions.
 * StepCounter counts physics steps, which gives the stays something to be measured against. Logs
 * are attached before the contact under test begins, since they note reports only as they arrive.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.PhysicsLayer;

public sealed class ContactTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Notes every trigger and collision report its object gets.</summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> moments = new();
        /// <summary>
        /// Keeps the report itself for later checks of its collider and body, while hits notes the
        /// name and tag as they were at the moment of contact.
        /// </summary>
        public readonly List<Collision> collisions = new();
        public readonly List<string> hits = new();
        public int stays;

        protected override void OnTriggerEnter(Collider other) => moments.Add($"enter {other.name}");
        protected override void OnTriggerStay(Collider other) => stays++;
        protected override void OnTriggerExit(Collider other) => moments.Add($"exit {other.name}");

        protected override void OnCollisionEnter(Collision collision)
        {
            collisions.Add(collision);
            hits.Add($"{collision.gameObject.name} ({collision.gameObject.tag})");
        }
    }

    private sealed class StepCounter : Component
    {
        public int steps;

        /// <summary>
        /// FixedUpdate runs once per physics step, however many frames are drawn, so this is the
        /// number of stays expected of a lasting overlap.
        /// </summary>
        protected override void FixedUpdate() => steps++;
    }

    private static GameObject Trigger(Vector3 position, Vector3 size)
    {
        // The name appears in the other object's log as "enter Exit". The volume gets no body and
        // so is fixed.
        GameObject volume = PhysicsObjects.Box("Exit", position, size);
        volume.GetComponent<BoxCollider>()!.isTrigger = true;
        return volume;
    }

    private static GameObject Crate(Vector3 position)
    {
        GameObject crate = PhysicsObjects.Box("Crate", position, new Vector3(0.5f));
        crate.AddComponent<Rigidbody>();
        return crate;
    }

    [Fact]
    public void A_trigger_reports_enter_then_stay_every_step_even_while_the_body_sleeps_then_exit()
    {
        PhysicsObjects.Floor();
        // Spans x 2 to 4, clear of the crate, which starts at x 0 and reaches 0.25 to each side.
        GameObject exit = Trigger(new Vector3(3f, 1f, 0f), new Vector3(2f));
        var exitLog = exit.AddComponent<ContactLog>();
        GameObject crate = Crate(new Vector3(0f, 0.25f, 0f));
        var crateLog = crate.AddComponent<ContactLog>();
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        game.Seconds(0.5f);
        Assert.Empty(exitLog.moments);

        crate.transform.position = new Vector3(3f, 0.25f, 0f);
        game.Frames(1);
        // Read after the frame in which the crate enters, so the entry step is already in the
        // count.
        int stepAtEntry = counter.steps;
        game.Seconds(4f);

        // Shows that the four seconds went on past the point where the body fell asleep, so the
        // stay counts below include steps of a sleeping body.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.Equal(new[] { "enter Crate" }, exitLog.moments);
        Assert.Equal(new[] { "enter Exit" }, crateLog.moments);
        // The entry step brings a stay as well as the enter, hence the + 1: entering at step 26
        // and reading at step 30 makes 5 stays.
        int stepsInside = counter.steps - stepAtEntry + 1;
        Assert.Equal(stepsInside, exitLog.stays);
        Assert.Equal(stepsInside, crateLog.stays);

        crate.transform.position = new Vector3(-3f, 0.25f, 0f);
        game.Seconds(1f);

        Assert.Equal(new[] { "enter Crate", "exit Crate" }, exitLog.moments);
        Assert.Equal(new[] { "enter Exit", "exit Exit" }, crateLog.moments);
        // No further stays after the crate was moved out.
        Assert.Equal(stepsInside, exitLog.stays);
    }

    [Fact]
    public void Two_shapes_on_each_side_still_make_one_report_per_pair_of_objects()
    {
        PhysicsObjects.Floor();
        GameObject exit = Trigger(new Vector3(0f, 1f, 0f), new Vector3(2f));
        var second = exit.AddComponent<BoxCollider>();
        second.isTrigger = true;
        second.size = new Vector3(1.5f);
        var exitLog = exit.AddComponent<ContactLog>();
        GameObject crate = Crate(new Vector3(0f, 0.25f, 0f));
        var lid = new GameObject("Lid");
        // The child has no body of its own, so its sphere belongs to the crate's body and reports
        // must name Crate, not Lid.
        lid.transform.SetParent(crate.transform, worldPositionStays: false);
        lid.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        lid.AddComponent<SphereCollider>().radius = 0.2f;
        var counter = new GameObject("Counter").AddComponent<StepCounter>();

        game.Seconds(1f);

        Assert.Equal(new[] { "enter Crate" }, exitLog.moments);
        // Two shapes against two could give up to four stays a step. One is expected, from the
        // first step on, as the crate starts inside.
        Assert.Equal(counter.steps, exitLog.stays);
    }

    [Fact]
    public void A_body_whose_collider_is_switched_off_inside_a_trigger_leaves_it()
    {
        PhysicsObjects.Floor();
        var exitLog = Trigger(new Vector3(0f, 1f, 0f), new Vector3(2f)).AddComponent<ContactLog>();
        GameObject crate = Crate(new Vector3(0f, 0.25f, 0f));
        game.Seconds(0.5f);

        // The crate is still within the volume, so the exit has to come from the loss of its shape
        // and not from movement.
        crate.GetComponent<BoxCollider>()!.enabled = false;
        game.Seconds(0.5f);

        Assert.Equal(new[] { "enter Crate", "exit Crate" }, exitLog.moments);
    }

    [Fact]
    public void Fixed_geometry_inside_a_fixed_trigger_is_not_reported()
    {
        // The wall passes through the middle of the trigger, but neither object has a body, so no
        // pair is reported.
        var wallLog = PhysicsObjects.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.2f)).AddComponent<ContactLog>();
        var exitLog = Trigger(new Vector3(0f, 1f, 0f), new Vector3(2f)).AddComponent<ContactLog>();

        game.Seconds(0.5f);

        Assert.Empty(exitLog.moments);
        Assert.Empty(wallLog.moments);
        Assert.Equal(0, exitLog.stays);
    }

    [Fact]
    public void A_landing_reports_one_collision_enter_with_the_other_object_and_its_tag()
    {
        GameObject floor = PhysicsObjects.Floor();
        floor.tag = TestTags.Door;
        var floorLog = floor.AddComponent<ContactLog>();
        GameObject crate = Crate(new Vector3(0f, 2f, 0f));
        crate.tag = TestTags.Enemy;
        // A second shape on the crate's underside touches at the same moment.
        var foot = crate.AddComponent<BoxCollider>();
        foot.size = new Vector3(0.4f, 0.1f, 0.4f);
        // The foot reaches down to -0.25, level with the underside of the 0.5 crate, so both
        // shapes land together and must still give one report.
        foot.center = new Vector3(0f, -0.2f, 0f);
        var crateLog = crate.AddComponent<ContactLog>();

        game.Seconds(3f);

        Assert.Equal(new[] { "Floor (Door)" }, crateLog.hits);
        Assert.Equal(new[] { "Crate (Enemy)" }, floorLog.hits);
        // Each side is told about the other: the crate gets the floor's collider, the floor gets
        // the crate's body.
        Assert.Same(floor.GetComponent<BoxCollider>(), crateLog.collisions[0].collider);
        Assert.Same(crate.GetComponent<Rigidbody>(), floorLog.collisions[0].rigidbody);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
    }

    [Fact]
    public void A_body_that_leaves_and_comes_back_reports_a_new_collision()
    {
        PhysicsObjects.Floor();
        // The near face is at x 2. Walking at speed 2 from x 0, the walker arrives after about a
        // second and presses on for the rest of the two.
        GameObject wall = PhysicsObjects.Box("Wall", new Vector3(2.05f, 1f, 0f), new Vector3(0.1f, 2f, 4f), PhysicsObjects.Stage);
        var wallLog = wall.AddComponent<ContactLog>();
        GameObject walker = PhysicsObjects.Walker(Vector3.Zero);
        var pusher = walker.AddComponent<Pusher>();
        pusher.speed = 2f;
        game.Seconds(2f);
        // A second of walking back takes it well clear of the wall, which ends the contact;
        // otherwise the return would not count as new.
        pusher.direction = -Vector3.UnitX;
        game.Seconds(1f);
        pusher.direction = Vector3.UnitX;
        game.Seconds(2f);

        // One entry for each arrival; the time spent pressing against the wall adds none.
        Assert.Equal(new[] { "Walker (Untagged)", "Walker (Untagged)" }, wallLog.hits);
    }
}
