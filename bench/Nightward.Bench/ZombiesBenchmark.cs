/*
 * Times a crowd of zombies round a moving player, on a runtime with its own temporary data folder.
 * Run registers BuildStage under the scene's name, and loading that scene lays out walls, player
 * and zombies, which can be looked up only after that. PlayerLoop then steps before a frame and
 * KeepPlaying after it, first through an untimed settling stretch and then through the timed one.
 * Last, the zombies' Update methods are timed by themselves on the same scene.
 */
using System.Reflection;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Navigation;
using Nightward.Enemies;
using Nightward.Player;

namespace Nightward.Bench;

/// <summary>
/// 30 zombies of every kind in a 30 x 30 walled stage with a few partitions: 12 ordinary, 6 fast,
/// 3 pursuers, 3 grabbers and 6 followers, all patrolling, standing, chasing or holding round a
/// player who walks a loop. Goals: no garbage per frame from the zombies' decisions, one ray per
/// sensor look, and the cost of a whole frame of all 30.
/// </summary>
public static class ZombiesBenchmark
{
    /// <summary>
    /// Shared by the runtime's frame and PlayerLoop's stride, so the player's speeds stay in units
    /// per game second.
    /// </summary>
    private const float FrameTime = 1f / 30f;
    private const string StageName = "Stage_2";

    public static void Run()
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder);
        try
        {
            ContentLibrary library = GameSetup.Library(runtime);
            library.CodeScenes["Pause"] = _ => [];
            library.CodeScenes[StageName] = made => BuildStage(made, library);
            runtime.MakeCurrent();
            DataManager data = DataManager.Instance!;
            data.nowStage = 2;
            runtime.Scenes.LoadSceneNow(StageName);
            GameObject player = GameObject.FindWithTag(GameTags.Player)!;
            var walk = new PlayerLoop(player);

            void Frame()
            {
                walk.Step();
                runtime.Frame(FrameTime);
            }

            // Zombies that catch the player would end the attempt; here the controller keeps it going.
            Flow.GameController controller = GameObject.FindWithTag(GameTags.GameController)!.GetComponent<Flow.GameController>()!;
            var keepPlaying = new KeepPlaying(controller, new List<ZombieBehaviour>(GameObject.FindObjectsOfType<ZombieBehaviour>()));
            // Settling stretch of 900 / 30 = 30 game seconds, left out of the figures; the timed
            // run below can therefore ask for no warm-up.
            for (int frame = 0; frame < 900; frame++)
            {
                Frame();
                keepPlaying.Step();
            }

            var sensors = new List<ZombieSensor>(GameObject.FindObjectsOfType<ZombieSensor>());
            int looking = sensors.Count(sensor => sensor is not PursuerSense);
            int logLines = 0;
            runtime.Log.Written += (_, _) => logLines++;
            // Both counters already hold the settling stretch, so their starting values are kept
            // and subtracted afterwards.
            long raysBefore = runtime.Physics.RaycastCount;
            float timeBefore = runtime.Clock.Time;
            Measure.Run("frame: 30 zombies, a walking player", () =>
            {
                Frame();
                keepPlaying.Step();
            }, warmUp: 0, iterations: 3000);
            // Game time, not wall time: the looks are paced in game seconds, so the rate compares
            // with the expected range. With 24 looking sensors, that range is 18 / 1.09 + 20 =
            // 36.5 to 18 / 0.9 + 20 = 40.0 rays a second.
            float seconds = runtime.Clock.Time - timeBefore;
            long rays = runtime.Physics.RaycastCount - raysBefore;
            Console.WriteLine($"  {rays} ray casts in {seconds:0.0} s of play by {looking} looking sensors: {rays / seconds:0.0} a second"
                + $" (one a look: {looking - 6} at 0.90-1.09 s and 6 at 0.3 s give {(looking - 6) / 1.09 + 6 / 0.3:0.0} to {(looking - 6) / 0.9 + 6 / 0.3:0.0})");
            // The decisions alone: every zombie's per-frame step called straight, as the frame calls it.
            var decisions = new List<Action>();
            foreach (Component zombie in GameObject.FindObjectsOfType<ZombieBehaviour>().Cast<Component>().Concat(GameObject.FindObjectsOfType<GrabbingZombie>()))
            {
                // Reflection finds a non-public Update on the zombie's own type, but not a private
                // one declared in a base class; a null here would throw on the next line.
                MethodInfo update = zombie.GetType().GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!;
                // A delegate bound to its zombie keeps the overhead of a reflective call out of
                // the measurement.
                decisions.Add(update.CreateDelegate<Action>(zombie));
            }
            Measure.Run($"decisions of {decisions.Count} zombies, one frame's worth", () =>
            {
                // No frame runs between these rounds, so the player is not stepped and catches are
                // not undone.
                for (int index = 0; index < decisions.Count; index++) decisions[index]();
            }, warmUp: 100, iterations: 3000);

            Console.WriteLine($"  {logLines} log lines (the pursuers' bumps, the grabbers' grabs) during those frames");
            int chasing = sensors.Count(sensor => sensor.verdict != ZombieVerdict.Nothing);
            Console.WriteLine($"  at the end {chasing} of {sensors.Count} sensors have noticed the player");
        }
        finally
        {
            Runtime.ClearCurrent();
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>Catches happen; the stage goes on, and a zombie that caught goes back to its rounds.</summary>
    internal sealed class KeepPlaying(Flow.GameController controller, List<ZombieBehaviour> zombies)
    {
        /// <summary>
        /// Must follow the frame, so that a catch made in it is undone before the next one starts.
        /// </summary>
        public void Step()
        {
            controller.playerAlive = true;
            controller.catching?.Stop();
            controller.catching = null;
            for (int index = 0; index < zombies.Count; index++)
            {
                ZombieBehaviour zombie = zombies[index];
                // Zombies that are not attacking keep their verdict, so chases under way carry on.
                if (!zombie.AttackIs) continue;
                zombie.AttackIs = false;
                zombie.GetComponent<ZombieSensor>()!.verdict = ZombieVerdict.Nothing;
                // The animator holds its own copy of the flag, so both are cleared together.
                zombie.anim.SetBool("AttackIs", false);
            }
        }
    }

    private static IReadOnlyList<GameObject> BuildStage(Runtime runtime, ContentLibrary library)
    {
        // Marks where this stage's objects begin; the Skip at the end relies on new objects being
        // appended to the list.
        int before = runtime.Objects.All.Count;
        WalledSquare(15f);
        for (int index = -1; index <= 1; index++) Wall(new Vector3(index * 8f, 1f, index * 3f), new Vector3(6f, 2f, 0.4f));
        WalkingPlayer(new Vector3(0f, 0f, -10f));
        library.FindTemplate("StageFurniture")!.Instantiate(Vector3.Zero, Quaternion.Identity);

        // The fixed seed repeats the layout from run to run. Positions, angles and waypoints draw
        // from this one sequence, so reordering the Place calls moves the zombies.
        var random = new Random(5);
        Vector3 Somewhere() => new((float)(random.NextDouble() * 24 - 12), 0f, (float)(random.NextDouble() * 24 - 12));
        var holder = new GameObject("Zombies");
        // Zombies are made under an inactive parent, so they have their routes before
        // SetActive(true) starts them together.
        holder.SetActive(false);
        void Place(string template, int count, bool patrol)
        {
            for (int index = 0; index < count; index++)
            {
                GameObject zombie = library.FindTemplate(template)!.Instantiate(Somewhere(), QuaternionMath.Euler(0f, random.Next(360), 0f), holder.transform);
                if (patrol) GivePatrol(zombie, Somewhere);
            }
        }
        Place("Zombie", 8, patrol: true);
        Place("Zombie", 4, patrol: false);
        Place("FastZombie", 6, patrol: true);
        Place("PursuerZombie", 3, patrol: false);
        Place("GrabZombie", 3, patrol: false);
        Place("FollowerZombie", 6, patrol: false);
        holder.SetActive(true);
        // Returns only the roots: zombies come with their holder, while waypoints, made without a
        // parent, are listed themselves.
        return runtime.Objects.All.Skip(before).Where(made => made.transform.Parent == null).ToList();
    }

    /// <summary>The four outer walls of a square stage <paramref name="half"/> units from its middle.</summary>
    internal static void WalledSquare(float half)
    {
        // With half = 15 this wall is 30 long and its inner face lies at 15 - 0.25 = 14.75.
        Wall(new Vector3(0f, 1f, half), new Vector3(2f * half, 2f, 0.5f));
        Wall(new Vector3(0f, 1f, -half), new Vector3(2f * half, 2f, 0.5f));
        Wall(new Vector3(half, 1f, 0f), new Vector3(0.5f, 2f, 2f * half));
        Wall(new Vector3(-half, 1f, 0f), new Vector3(0.5f, 2f, 2f * half));
    }

    /// <summary>A player body for <see cref="PlayerLoop"/> to walk: the steering's fields only, which the loop sets.</summary>
    internal static void WalkingPlayer(Vector3 start)
    {
        var player = new GameObject("Player") { tag = GameTags.Player, layer = GameLayers.Stage };
        player.transform.position = start;
        var shape = player.AddComponent<CapsuleCollider>();
        shape.radius = 0.3f;
        shape.height = 1.7f;
        // Half the height, which puts the capsule's foot at the object's origin.
        shape.center = new Vector3(0f, 0.85f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        player.AddComponent<NavMeshAgent>().enabled = false;
        // Disabled so that it does not steer against PlayerLoop, yet present because the loop
        // looks it up and writes isRunning.
        player.AddComponent<PlayerSteering>().enabled = false;
    }

    /// <summary>A round of three waypoints, each somewhere in the stage.</summary>
    internal static void GivePatrol(GameObject zombie, Func<Vector3> somewhere)
    {
        var route = zombie.GetComponent<ZombieBehaviour>()!.patrolWayPoints;
        for (int point = 0; point < 3; point++)
        {
            var waypoint = new GameObject("Waypoint");
            waypoint.transform.position = somewhere();
            route.Add(waypoint.transform);
        }
    }

    internal static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall") { layer = GameLayers.Stage };
        wall.transform.position = centre;
        wall.transform.localScale = size;
        wall.AddComponent<BoxCollider>();
    }

    /// <summary>Walks the player round a square, so sight, hearing and chases keep changing.</summary>
    internal sealed class PlayerLoop(GameObject player, float reach = 11f)
    {
        private readonly Vector3[] Corners = [new(-reach, 0f, -reach), new(reach, 0f, -reach), new(reach, 0f, reach), new(-reach, 0f, reach)];
        private readonly Rigidbody body = player.GetComponent<Rigidbody>()!;
        private readonly PlayerSteering steering = player.GetComponent<PlayerSteering>()!;
        private int corner;
        private int frame;

        public void Step()
        {
            // Integer division makes stretches of 90 frames, 3 s each: frames 1 to 89 run, 90 to
            // 359 walk, and 360 runs again.
            frame++;
            // Runs one stretch in four, walks the rest.
            steering.isRunning = frame / 90 % 4 == 0;
            Vector3 position = player.transform.position;
            Vector3 goal = Corners[corner];
            // The next corner takes effect on the following step. A running stride is 2.6 / 30 =
            // 0.087, well under 0.3, so the player cannot step over the arrival zone.
            if (Vector3.Distance(position, goal) < 0.3f) corner = (corner + 1) % Corners.Length;
            body.MovePosition(VectorMath.MoveTowards(position, goal, (steering.isRunning ? 2.6f : 1f) * FrameTime));
        }
    }
}
