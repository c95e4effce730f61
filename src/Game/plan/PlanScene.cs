/*
 * Reduces a loaded scene to plain records that PlanPicture can draw without touching game objects
 * again. Read takes the live objects once, lets Add sort each into the lists by its components,
 * then collects the set of objects that have a symbol of their own, and reads the triggers last,
 * since their spots are checked against that set. ReadZombie both builds zombie records and
 * answers whether an object is a zombie. Positions lose their height through Flat, and box shapes
 * become four floor corners through Box.
 */
using System.Reflection;
using Nightward.Enemies;
using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.Flow;
using Nightward.Level;
using Nightward.Lighting;
using Nightward.Player;

namespace Nightward.Plan;

/// <summary>
/// What a plan shows of a loaded scene, found by the objects' components, in floor coordinates
/// (x east, y = world z north). Works for any scene: a ward map's grid is used when there is one.
/// </summary>
public sealed class PlanScene
{
    /// <summary>
    /// Holds the corners in order round the outline, or a single point for a volume without a box.
    /// Being an array, Corners is compared by reference, so two equal outlines are not equal
    /// records.
    /// </summary>
    public sealed record Footprint(Vector2[] Corners)
    {
        /// <summary>
        /// The mean of the corners: (0,0), (4,0), (4,2), (0,2) add up to (8,4) and give (2,1). It
        /// needs at least one corner, as an empty array would divide by zero.
        /// </summary>
        public Vector2 Centre => Corners.Aggregate(Vector2.Zero, (sum, corner) => sum + corner) / Corners.Length;
    }

    public sealed record Door(string Name, Footprint Shape, bool Locked);
    /// <summary>
    /// Both door values are null for a key that is not tied to a door.
    /// </summary>
    public sealed record KeyItem(string Name, Vector2 Position, string? DoorName, Vector2? DoorPosition);
    public sealed record LampItem(string Name, Vector2 Position, float Range, bool GoesOut);
    public sealed record Alarm(string Name, Vector2 Position);
    /// <summary>
    /// Facing has length 1 when it comes from Read, with y pointing north; PlanPicture flips it for
    /// the image.
    /// </summary>
    public sealed record Start(Vector2 Position, Vector2 Facing);
    public sealed record Exit(string Name, Footprint Shape);

    /// <param name="ViewAngle">Full opening of the view cone in degrees, 0 for a zombie without eyes.</param>
    /// <param name="Reach">A circle the kind acts within (the follower's, the pursuer's catch, the grab), 0 for none.</param>
    public sealed record Zombie(string Name, PlanZombieKind Kind, Vector2 Position, Vector2 Facing, Vector2[] Route, float WaitTime,
        float ViewAngle, float ViewDistance, float Reach);

    /// <summary>A place a trigger's event uses: <paramref name="Field"/> of its component names it.</summary>
    public sealed record Spot(string Field, string Name, Vector2 Position, bool DrawnElsewhere);

    /// <param name="Events">The components that act on entering, by class name.</param>
    /// <param name="Makes">Templates the event makes objects from.</param>
    public sealed record Trigger(string Name, Footprint Shape, float Radius, string[] Events, Spot[] Spots, string[] Makes);

    /// <summary>
    /// Starts with empty lists that the caller fills, as Read does.
    /// </summary>
    public PlanScene(string sceneName, WardGrid? grid = null)
    {
        SceneName = sceneName;
        Grid = grid;
    }

    public string SceneName { get; }
    public WardGrid? Grid { get; }
    public List<Footprint> Floors { get; } = [];
    public List<Footprint> Walls { get; } = [];
    public List<Door> Doors { get; } = [];
    public List<KeyItem> Keys { get; } = [];
    public List<LampItem> Lamps { get; } = [];
    public List<Alarm> Alarms { get; } = [];
    public Start? Player { get; set; }
    public List<Exit> Exits { get; } = [];
    public List<Zombie> Zombies { get; } = [];
    /// <summary>
    /// The order matters: PlanPicture builds the tags of triggers and spots from the index in this
    /// list.
    /// </summary>
    public List<Trigger> Triggers { get; } = [];

    /// <summary>
    /// Drops the height, so (3, 1.5, 7) becomes (3, 7).
    /// </summary>
    public static Vector2 Flat(Vector3 world) => new(world.X, world.Z);

    /// <summary>Reads the scene objects of <paramref name="runtime"/> (those of the loaded scenes, not the ones kept across loads).</summary>
    public static PlanScene Read(Runtime runtime)
    {
        runtime.MakeCurrent();
        var objects = runtime.Objects.All.Where(item => !item.IsDestroyed && item.scene != runtime.Scenes.PersistentScene).ToList();
        // The first ward grid found is used; without one Grid stays null.
        var plan = new PlanScene(runtime.Scenes.ActiveScene.name, objects.Select(item => item.GetComponent<WardGrid>()).FirstOrDefault(grid => grid != null));
        foreach (GameObject item in objects) plan.Add(item);
        // Has to be complete before the first trigger is read, because a trigger may point at an
        // object that comes later in the list.
        var drawn = new HashSet<GameObject>(objects.Where(IsDrawnItself));
        foreach (GameObject item in objects)
        {
            if (item.GetComponent<Collider>() is { isTrigger: true } trigger && IsPlainTrigger(item)) plan.Triggers.Add(ReadTrigger(item, trigger, drawn));
        }
        return plan;
    }

    /// <summary>
    /// The checks are independent, so one object can enter several lists; only door and wall
    /// exclude each other.
    /// </summary>
    private void Add(GameObject item)
    {
        // Mesh bounds are in the object's own space, which is what Box expects.
        if (item.layer == GameLayers.Floor && item.GetComponent<MeshRenderer>() != null && item.GetComponent<MeshFilter>()?.mesh is Mesh mesh)
            Floors.Add(Box(item.transform, mesh.bounds.center, mesh.bounds.size));

        // The door test comes before the wall test, so a door's own collider is not listed as a
        // wall as well. Solid boxes under a Rigidbody or an AutoDoor are left out too; as walls
        // they would be painted in and block sight for good.
        if (item.GetComponent<AutoDoor>() is AutoDoor door && item.GetComponent<BoxCollider>() is BoxCollider doorway)
            Doors.Add(new Door(item.name, Box(item.transform, doorway.center, doorway.size), door.locked));
        else if (item.layer == GameLayers.Stage && item.GetComponent<BoxCollider>() is { isTrigger: false } wall
            && item.GetComponentInParent<Rigidbody>() == null && item.GetComponentInParent<AutoDoor>() == null)
            Walls.Add(Box(item.transform, wall.center, wall.size));

        if (item.GetComponent<Key>() is Key key)
            Keys.Add(new KeyItem(item.name, Flat(item.transform.position), key.door?.name, key.door != null ? Flat(key.door.transform.position) : null));
        // A lamp without a Light gets range 0.
        if (item.GetComponent<Lamp>() is Lamp lamp)
            Lamps.Add(new LampItem(item.name, Flat(item.transform.position), item.GetComponent<Light>()?.range ?? 0f, lamp.goesOutInEvent));
        if (item.GetComponent<AlarmLight>() != null) Alarms.Add(new Alarm(item.name, Flat(item.transform.position)));
        // Only the first player found counts; later ones are ignored.
        if (item.GetComponent<PlayerSteering>() != null && Player == null)
            Player = new Start(Flat(item.transform.position), FlatDirection(item.transform.forward));
        if (item.GetComponent<StageClearController>() != null && item.GetComponent<BoxCollider>() is BoxCollider exit)
            Exits.Add(new Exit(item.name, Box(item.transform, exit.center, exit.size)));
        if (ReadZombie(item) is Zombie zombie) Zombies.Add(zombie);
    }

    /// <summary>
    /// Returns null for anything that is not a zombie. IsPlainTrigger and IsDrawnItself call it
    /// merely to ask that question, so it must not change the object or the plan.
    /// </summary>
    private static Zombie? ReadZombie(GameObject item)
    {
        Vector2 position = Flat(item.transform.position);
        Vector2 facing = FlatDirection(item.transform.forward);
        ZombieSensor? sensor = item.GetComponent<ZombieSensor>();
        bool eventZombie = sensor is { huntsEventTarget: true };
        (float angle, float distance) = sensor switch
        {
            ZombieSight sight => (sight.fieldOfViewAngle, sight.targetDistance),
            FastZombieSight sight => (sight.fieldOfViewAngle, sight.targetDistance),
            _ => (0f, 0f),
        };
        if (item.GetComponent<ZombieBehaviour>() is ZombieBehaviour behaviour)
        {
            // Hunting an event target outranks the behaviour's class: a fast zombie with that flag
            // is shown as an event zombie.
            PlanZombieKind kind = eventZombie ? PlanZombieKind.Event : behaviour switch
            {
                FastZombieChase => PlanZombieKind.Fast,
                PursuerChase => PlanZombieKind.Pursuer,
                _ => PlanZombieKind.Ordinary,
            };
            // The pursuer has no eyes: it always knows, and catches within 3 units.
            float reach = behaviour is PursuerChase ? 3f : 0f;
            // Empty waypoints are dropped and the rest close up, so A, none, C becomes stops 1 and
            // 2.
            Vector2[] route = behaviour.patrolWayPoints.Where(point => point != null).Select(point => Flat(point.position)).ToArray();
            return new Zombie(item.name, kind, position, facing, route, behaviour.patrolWaitTime, angle, distance, reach);
        }
        if (item.GetComponent<GrabbingZombie>() != null)
        {
            // The larger of the two horizontal scales counts and height is ignored: radius 0.5 at
            // scale (2, 1, 3) reaches 1.5. Without a trigger sphere the reach is 0 and no circle
            // is drawn.
            float reach = item.GetComponent<SphereCollider>() is { isTrigger: true } grab ? grab.radius * MathF.Max(item.transform.lossyScale.X, item.transform.lossyScale.Z) : 0f;
            return new Zombie(item.name, PlanZombieKind.Grabbing, position, facing, [], 0f, 0f, 0f, reach);
        }
        if (item.GetComponent<FollowingZombie>() is FollowingZombie follower)
            return new Zombie(item.name, PlanZombieKind.Follower, position, facing, [], 0f, 0f, 0f, follower.followWithin);
        return null;
    }

    /// <summary>A trigger volume of the level's own: not a key, an exit, a zombie or the player.</summary>
    private static bool IsPlainTrigger(GameObject item) =>
        item.GetComponent<Key>() == null && item.GetComponent<StageClearController>() == null && item.GetComponent<PlayerSteering>() == null
        && ReadZombie(item) == null && item.GetComponentInParent<ZombieBehaviour>() == null;

    /// <summary>
    /// Takes the volume's outline first, then looks through the public fields of the object's other
    /// components to find what its event touches.
    /// </summary>
    private static Trigger ReadTrigger(GameObject item, Collider volume, HashSet<GameObject> drawn)
    {
        Footprint shape;
        float radius = 0f;
        if (volume is BoxCollider box) shape = Box(item.transform, box.center, box.size);
        else if (volume is SphereCollider sphere)
        {
            // Scaled like the grab radius in ReadZombie. The footprint is just the centre, and the
            // radius above 0 tells PlanPicture to draw a circle.
            radius = sphere.radius * MathF.Max(item.transform.lossyScale.X, item.transform.lossyScale.Z);
            shape = new Footprint([Flat(item.transform.TransformPoint(sphere.center))]);
        }
        else shape = new Footprint([Flat(item.transform.position)]);

        var events = new List<string>();
        var spots = new List<Spot>();
        var makes = new List<string>();
        foreach (Component component in item.Components)
        {
            // These parts give the volume its shape, sound or look; what remains is listed as an
            // event by its class name.
            if (component is Collider or AudioSource or Renderer or MeshFilter or Rigidbody) continue;
            events.Add(component.GetType().Name);
            // Reads public instance fields only, inherited ones included. An array or list of
            // objects matches no case of the switch below, so its contents give no spots.
            foreach (FieldInfo field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                object? value = field.GetValue(component);
                if (value is Template template) makes.Add(template.name);
                GameObject? target = value switch
                {
                    GameObject gameObject => gameObject,
                    Component other => other.gameObject,
                    _ => null,
                };
                // Null is tested first because the other tests use the target. References to the
                // trigger itself or to things outside the level are no places to mark.
                if (target == null || target == item || target.IsDestroyed || !IsInTheLevel(target)) continue;
                // An object named by two fields gives two spots; PlanPicture joins them into one
                // mark.
                spots.Add(new Spot(field.Name, target.name, Flat(target.transform.position), drawn.Contains(target)));
            }
        }
        return new Trigger(item.name, shape, radius, events.ToArray(), spots.ToArray(), makes.ToArray());
    }

    /// <summary>Screen furniture, cameras and the player are no places in the ward.</summary>
    private static bool IsInTheLevel(GameObject target) =>
        target.GetComponentInParent<Canvas>() == null && target.GetComponent<UIRect>() == null && target.GetComponent<Camera>() == null
        && target.GetComponentInParent<PlayerSteering>() == null;

    /// <summary>
    /// Has to keep step with Add and the symbols in PlanPicture: an object with its own symbol that
    /// is missing here would get a spot mark on top of it.
    /// </summary>
    private static bool IsDrawnItself(GameObject item) =>
        item.GetComponent<Lamp>() != null || item.GetComponent<AlarmLight>() != null || item.GetComponent<Key>() != null || item.GetComponent<AutoDoor>() != null
        || item.GetComponent<StageClearController>() != null || ReadZombie(item) != null;

    /// <summary>The floor outline of a box given in the object's own space.</summary>
    private static Footprint Box(Transform transform, Vector3 centre, Vector3 size)
    {
        // Half the size goes each way from the centre, with the corners taken in turn so the
        // outline does not cross itself. An unturned box of size (4, 3, 2) centred at (10, 0, 5)
        // gives (8,4), (12,4), (12,6), (8,6).
        Vector3 half = size * 0.5f;
        return new Footprint(
        [
            Flat(transform.TransformPoint(centre + new Vector3(-half.X, 0f, -half.Z))),
            Flat(transform.TransformPoint(centre + new Vector3(half.X, 0f, -half.Z))),
            Flat(transform.TransformPoint(centre + new Vector3(half.X, 0f, half.Z))),
            Flat(transform.TransformPoint(centre + new Vector3(-half.X, 0f, half.Z))),
        ]);
    }

    /// <summary>
    /// A direction pointing almost straight up or down has no floor part to normalize, so it counts
    /// as north instead of becoming NaN.
    /// </summary>
    private static Vector2 FlatDirection(Vector3 direction)
    {
        Vector2 flat = new(direction.X, direction.Z);
        return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : new Vector2(0f, 1f);
    }
}
