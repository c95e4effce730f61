/*
 * Checks that physics queries and events stay right while objects come and go: scene loading and
 * start-up, scene changes, copies, and bodies added or removed. Some tests write a scene as JSON
 * with WriteScene and then load it by name, others build their objects in code. The nested
 * components act in Awake, so they probe the state of the physics world in the middle of a load.
 * Each test has its own game on its own temporary folder, and the folder is deleted after the game
 * is disposed.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.PhysicsLayer;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the folder exists by the time the
    /// scenes directory is made in it and the game is built on it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nightward-physics-").FullName;
    private readonly TestGame game;

    public LifecycleTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        game = new TestGame(folder);
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Looks along +x the moment it is created, as a zombie's first sight test does.</summary>
    public sealed class Lookout : Component
    {
        /// <summary>
        /// Stays null when the ray meets nothing, which a test can tell apart from a wrong name.
        /// </summary>
        public string? seen;

        protected override void Awake()
        {
            if (Physics.Raycast(transform.position, Vector3.UnitX, out RaycastHit hit)) seen = hit.collider.name;
        }
    }

    /// <summary>Switches another object's collider off while the scene starts up.</summary>
    public sealed class Switcher : Component
    {
        public Collider? target;

        /// <summary>
        /// Relies on the scene loader having resolved the reference before Awake runs; a target
        /// still null would throw here.
        /// </summary>
        protected override void Awake() => target!.enabled = false;
    }

    /// <summary>
    /// Takes the scene's objects as comma-separated JSON without the surrounding brackets. The
    /// doubled dollar sign makes double braces the placeholder, so the single braces of the JSON
    /// stay literal. The file must be written before the scene is loaded under the same name.
    /// </summary>
    private void WriteScene(string name, string objects) =>
        File.WriteAllText(Path.Combine(folder, "scenes", name + ".json"), $$"""{ "objects": [ {{objects}} ] }""");

    [Fact]
    public void A_component_created_with_its_scene_already_sees_walls_listed_after_it()
    {
        // The looker stands at the origin and is listed first, so the wall at x = 5 is found only
        // if colliders can be hit before the first Awake runs.
        WriteScene("Ward", """
            { "name": "Zombie", "components": [ { "type": "Lookout" } ] },
            { "name": "Far Wall", "position": [5, 0, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 2, 2] } ] }
            """);

        game.Runtime.Scenes.LoadSceneNow("Ward");

        Assert.Equal("Far Wall", GameObject.Find("Zombie")!.GetComponent<Lookout>()!.seen);
    }

    [Fact]
    public void A_collider_switched_off_during_start_up_is_not_hit_afterwards()
    {
        WriteScene("Ward", """
            { "name": "Switch", "components": [ { "type": "Switcher", "target": { "ref": "Door", "component": "BoxCollider" } } ] },
            { "name": "Door", "position": [2, 0, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 2, 2] } ] },
            { "name": "Back Wall", "position": [5, 0, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 2, 2] } ] }
            """);

        game.Runtime.Scenes.LoadSceneNow("Ward");

        // The door at x = 2 stands in front of the back wall at x = 5. Had the switch made in
        // Awake been lost, the ray would stop at the door.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        Assert.Equal("Back Wall", hit.collider.name);
    }

    [Fact]
    public void Geometry_listeners_hear_nothing_while_a_scene_is_being_built()
    {
        var changed = new List<Collider>();
        // Subscribed before the load, so an event raised at any point of the build would be
        // caught.
        game.Runtime.Physics.BlockingChanged += changed.Add;
        WriteScene("Ward", """
            { "name": "Wall", "position": [0, 1, 0], "components": [ { "type": "BoxCollider", "size": [4, 2, 0.2] } ] },
            { "name": "Other Wall", "position": [0, 1, 3], "components": [ { "type": "BoxCollider", "size": [4, 2, 0.2] } ] }
            """);

        game.Runtime.Scenes.LoadSceneNow("Ward");

        Assert.Empty(changed);
        var boxes = new List<SolidBox>();
        // The walls are in the list although no event told of them, so a listener that keeps its
        // own copy has to read the list again after a load.
        game.Runtime.Physics.StaticSolidBoxes(boxes);
        Assert.Equal(2, boxes.Count);
    }

    [Fact]
    public void A_new_scene_takes_the_old_walls_away_but_kept_objects_stay_solid()
    {
        game.AddScene("First", () => PhysicsObjects.Box("Old Wall", new Vector3(2f, 0f, 0f), new Vector3(0.2f, 2f, 2f)));
        game.AddScene("Second", () => PhysicsObjects.Box("New Wall", new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 0.2f)));
        game.Runtime.Scenes.LoadSceneNow("First");
        // Made after the first scene is loaded and then marked to outlive it; the old wall gets no
        // such mark and goes with its scene.
        GameObject keeper = PhysicsObjects.Box("Keeper", new Vector3(-3f, 0f, 0f), Vector3.One);
        GameObject.DontDestroyOnLoad(keeper);

        game.Runtime.Scenes.LoadSceneNow("Second");

        // No frame runs between the load and these rays, so the old wall must be gone and the new
        // one solid as soon as the load returns.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out RaycastHit kept));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit fresh));
        Assert.Same(keeper, kept.gameObject);
        Assert.Equal("New Wall", fresh.collider.name);
    }

    [Fact]
    public void A_copy_of_a_wall_stands_where_it_was_put()
    {
        GameObject wall = PhysicsObjects.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f));

        GameObject copy = GameObject.Instantiate(wall, new Vector3(3f, 0f, 0f), QuaternionMath.Euler(0f, 90f, 0f));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        Assert.Same(copy, hit.gameObject);
        // Turned by 90 degrees, the copy shows its 0.2 thickness to the ray: 3 - 0.1 = 2.9.
        // Without the turn its half width of 1 would give 2, and left at the original's place it
        // would not be met at all.
        Assert.Equal(2.9f, hit.distance, 3);
    }

    [Fact]
    public void Body_settings_from_a_scene_file_take_effect_when_the_body_is_made()
    {
        // The body is listed after its collider in two objects and before it in the third, so the
        // settings must take hold in either order.
        WriteScene("Ward", """
              { "name": "Frozen", "position": [0, 5, 0], "components": [
                  { "type": "BoxCollider", "size": [1, 2, 1] },
                  { "type": "Rigidbody", "mass": 10, "constraints": "FreezeAll" } ] },
              { "name": "Loose", "position": [3, 5, 0], "components": [
                  { "type": "Rigidbody", "useGravity": true },
                  { "type": "SphereCollider", "radius": 0.3 } ] },
              { "name": "Floating", "position": [6, 5, 0], "components": [
                  { "type": "CapsuleCollider", "radius": 0.3, "height": 1.5, "direction": 2 },
                  { "type": "Rigidbody", "useGravity": false } ] }
            """);
        game.Runtime.Scenes.LoadSceneNow("Ward");

        game.Seconds(1f);

        Assert.Equal(new Vector3(0f, 5f, 0f), GameObject.Find("Frozen")!.transform.position);
        // Nothing stands below it, so within the second it falls between 4 and 5 units from y = 5.
        // The other two are compared without tolerance and may not drift at all.
        Assert.InRange(GameObject.Find("Loose")!.transform.position.Y, 0f, 1f);
        Assert.Equal(new Vector3(6f, 5f, 0f), GameObject.Find("Floating")!.transform.position);
        Assert.Equal(10f, GameObject.Find("Frozen")!.GetComponent<Rigidbody>()!.mass);
        // The capsule lies along z: a ray along z from outside meets its round end 0.75 from its centre.
        Assert.True(Physics.Raycast(new Vector3(6f, 5f, -3f), Vector3.UnitZ, out RaycastHit hit));
        // 3 - 0.75 = 2.25. Had the direction been ignored, the ray would meet the capsule's side
        // 0.3 from the centre, at 2.7.
        Assert.Equal(2.25f, hit.distance, 3);
    }

    [Fact]
    public void A_box_given_a_Rigidbody_later_falls_and_one_whose_Rigidbody_goes_stays_put_and_solid()
    {
        PhysicsObjects.Floor();
        GameObject dropped = PhysicsObjects.Box("Dropped", new Vector3(0f, 3f, 0f), Vector3.One);
        GameObject held = PhysicsObjects.Box("Held", new Vector3(3f, 3f, 0f), Vector3.One);
        var holder = held.AddComponent<Rigidbody>();
        // Without gravity the box is still at y = 3 when its body is taken away, so the position
        // checked below is the one it started with.
        holder.useGravity = false;
        game.Frames(1);

        dropped.AddComponent<Rigidbody>();
        GameObject.Destroy(holder);
        game.Seconds(2f);

        // A unit box resting on the floor at y = 0 has its centre at 0.5.
        Assert.InRange(dropped.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(new Vector3(3f, 3f, 0f), held.transform.position);
        Assert.True(Physics.Raycast(new Vector3(3f, 3f, -5f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(held, hit.gameObject);
        // The collider outlives the body and must no longer point to it, while the ray above shows
        // that it is still solid.
        Assert.Null(held.GetComponent<Collider>()!.attachedRigidbody);
    }
}
