/*
 * Builds a level of boxes, capsules and trigger volumes from seeded random numbers, then times ray
 * casts and the fixed step on it and prints the figures. Both ray casters get the same rays and
 * the same world. The level has to be built before the rays are cast, and the walkers move only
 * when a step is run, so the world stands still during the ray comparison. That comparison rests
 * on the ratio of paired rounds, with the best rounds printed beside it.
 */
using System.Diagnostics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// Physics on a stage-sized level of 300 wall boxes: ray casts through our layer-filtered
/// Physics.Raycast against Jitter2's own DynamicTree.RayCast on the same world (goal: within
/// 10 %, no allocation), and one physics step with 30 walking bodies and a few trigger
/// volumes (goal: under 0.3 ms).
/// </summary>
public static class PhysicsBenchmark
{
    private const int WallCount = 300;
    private const int WalkerCount = 30;
    private const int TriggerCount = 5;
    private const int RaysPerBatch = 1000;
    /// <summary>
    /// Odd, so that the sorted ratios have one middle: index 21 / 2 = 10, with ten on each side.
    /// </summary>
    private const int ComparisonRounds = 21;
    /// <summary>
    /// One round is 200 batches of 1000 rays, or 200,000 rays for each caster.
    /// </summary>
    private const int BatchesPerRound = 200;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(10);

    /// <summary>Walks back and forth along its own line, turning every two seconds.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Must have length 1, or the walking speed is no longer `speed`; BuildLevel sets it from a
        /// cosine and a sine.
        /// </summary>
        public Vector3 direction = Vector3.UnitX;
        public float speed = 1.5f;
        private Rigidbody? body;
        private float walked;

        protected override void Awake() => body = GetComponent<Rigidbody>();

        /// <summary>
        /// At 1.5 units a second for two seconds, a walker covers a line about 3 units long and
        /// returns along it.
        /// </summary>
        protected override void FixedUpdate()
        {
            walked += Time.fixedDeltaTime;
            if (walked >= 2f)
            {
                // Starting again from zero drops the overshoot, so each leg lasts a whole number
                // of steps.
                walked = 0f;
                direction = -direction;
            }
            // The body is there because BuildLevel adds the Rigidbody before the Walker that looks
            // it up.
            body!.MovePosition(transform.position + direction * speed * Time.fixedDeltaTime);
        }
    }

    public static void Run()
    {
        var runtime = new Runtime();
        // The fixed seed gives the same level and rays on each run. BuildLevel and MakeRays draw
        // from this one sequence, so another draw in the level changes the rays too.
        var random = new Random(27);
        BuildLevel(runtime, random);
        (Vector3[] origins, Vector3[] directions) = MakeRays(random);
        int stageMask = GameLayers.StageMask;
        DynamicTree tree = runtime.Physics.Simulation.DynamicTree;

        Console.WriteLine($"warming up for {WarmUpTime.TotalSeconds:0} s (Jitter2 runs slowly until .NET has optimised it)");
        var clock = Stopwatch.StartNew();
        int warmSteps = 0;
        // The time is checked only between passes, so the last pass may run over. Each pass goes
        // through the step and both casters, so none of them is timed cold.
        while (clock.Elapsed < WarmUpTime)
        {
            Step(runtime);
            CastOurs(origins, directions, stageMask);
            CastJitters(tree, origins, directions);
            warmSteps++;
        }
        Console.WriteLine($"  {warmSteps} warm-up steps, each with {2 * RaysPerBatch} rays");

        // The hit counts show how alike the work is. They can differ, since only ours filters by
        // layer while Jitter2's call gets no filters.
        int ourHits = CastOurs(origins, directions, stageMask);
        int jitterHits = CastJitters(tree, origins, directions);
        Console.WriteLine($"  rays that hit: ours {ourHits}, Jitter2's {jitterHits} of {RaysPerBatch}");

        var (_, ourBytes) = Measure.Run($"{RaysPerBatch} ray casts, Physics.Raycast on \"Stage\"", () => CastOurs(origins, directions, stageMask), 200, 2000);
        Measure.Run($"{RaysPerBatch} ray casts, DynamicTree.RayCast", () => CastJitters(tree, origins, directions), 200, 2000);
        // The machine is shared: compare the two in alternating rounds and take the middle round.
        var ratios = new double[ComparisonRounds];
        double bestOurs = double.MaxValue, bestJitters = double.MaxValue;
        for (int round = 0; round < ComparisonRounds; round++)
        {
            double ours = TimeBatch(() => CastOurs(origins, directions, stageMask));
            double jitters = TimeBatch(() => CastJitters(tree, origins, directions));
            // The two batches run right after each other, so load that lasts through both cancels
            // out. A ratio of 1.05 means ours took 5 % longer.
            ratios[round] = ours / jitters;
            bestOurs = Math.Min(bestOurs, ours);
            bestJitters = Math.Min(bestJitters, jitters);
        }
        Array.Sort(ratios);
        double middle = ratios[ComparisonRounds / 2];
        // The best times are microseconds a batch: 50 µs is 0.05 ms, and 1000 / 0.05 gives 20,000
        // rays/ms.
        Console.WriteLine($"  best rounds: ours {RaysPerBatch / (bestOurs / 1000.0):0} rays/ms, Jitter2's {RaysPerBatch / (bestJitters / 1000.0):0} rays/ms");
        Console.WriteLine($"  ours takes {100.0 * (middle - 1.0):+0.0;-0.0} % longer in the middle of {ComparisonRounds} rounds (goal: within 10 %), {ourBytes / RaysPerBatch:0.0} bytes a ray");

        var (step, stepBytes) = Measure.Run($"physics step, {WalkerCount} walkers, {WallCount} walls, {TriggerCount} triggers", () => Step(runtime), 500, 5000);
        Console.WriteLine($"  one step {step / 1000.0:0.000} ms (goal: under 0.3 ms), {stepBytes:0} bytes a step");
        // Program can run several benchmarks in one process, so this runtime is let go before
        // another makes its own.
        Runtime.ClearCurrent();
    }

    /// <summary>Mean microseconds of one batch over a round of batches.</summary>
    private static double TimeBatch(Func<int> batch)
    {
        // A total of 10 ms over 200 batches comes out as 50 µs. The delegate call is included,
        // equally for both casters.
        var watch = Stopwatch.StartNew();
        for (int index = 0; index < BatchesPerRound; index++) batch();
        return watch.Elapsed.TotalMilliseconds * 1000.0 / BatchesPerRound;
    }

    /// <summary>
    /// The components run before the simulation, so the moves the walkers ask for are there when
    /// the same step is simulated. Both have to stay between entering and leaving the fixed step.
    /// </summary>
    private static void Step(Runtime runtime)
    {
        runtime.Clock.EnterFixedStep();
        runtime.Objects.RunFixedUpdates();
        runtime.Physics.Step(runtime.Clock.FixedDeltaTime);
        runtime.Clock.LeaveFixedStep();
    }

    /// <summary>A 40 x 40 floor with wall pieces across it on "Stage", and walkers between them.</summary>
    private static void BuildLevel(Runtime runtime, Random random)
    {
        int stage = GameLayers.Stage;
        var floor = new GameObject("Floor") { layer = GameLayers.Floor };
        // Centred at -0.5 and 1 thick, the floor has its top at height 0, where the walls and
        // walkers stand.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        for (int index = 0; index < WallCount; index++)
        {
            var wall = new GameObject($"Wall {index}") { layer = stage };
            // Walls reach from height 0 to 2, so the level rays at height 1 meet them halfway up.
            // Walls may overlap; nothing checks for it.
            wall.transform.position = new Vector3(Spread(random, 19f), 1f, Spread(random, 19f));
            // Next(2) gives 0 or 1, so a wall lies along one axis or the other, never at a slant.
            wall.transform.rotation = QuaternionMath.Euler(0f, random.Next(2) * 90f, 0f);
            wall.AddComponent<BoxCollider>().size = new Vector3(1f + 3f * (float)random.NextDouble(), 2f, 0.2f);
        }
        for (int index = 0; index < WalkerCount; index++)
        {
            var walker = new GameObject($"Walker {index}") { layer = stage };
            walker.transform.position = new Vector3(Spread(random, 18f), 0.9f, Spread(random, 18f));
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            walker.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
            float angle = (float)(random.NextDouble() * Math.PI * 2.0);
            walker.AddComponent<Walker>().direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        // An exit and a few key pickups: trigger volumes the walkers pass through.
        for (int index = 0; index < TriggerCount; index++)
        {
            var volume = new GameObject($"Trigger {index}");
            volume.transform.position = new Vector3(Spread(random, 15f), 1f, Spread(random, 15f));
            var box = volume.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 2f, 2f);
            box.isTrigger = true;
        }
        // Runs one whole frame before anything is measured, which keeps first-frame work out of
        // the figures.
        runtime.Frame(1f / 30f);
    }

    /// <summary>Rays as the light fans and zombies cast them: level, a unit above the floor, any direction.</summary>
    private static (Vector3[] origins, Vector3[] directions) MakeRays(Random random)
    {
        var origins = new Vector3[RaysPerBatch];
        var directions = new Vector3[RaysPerBatch];
        for (int index = 0; index < RaysPerBatch; index++)
        {
            // Origins stay within 18 of the centre, inside the floor's edge at 20.
            origins[index] = new Vector3(Spread(random, 18f), 1f, Spread(random, 18f));
            float angle = (float)(random.NextDouble() * Math.PI * 2.0);
            directions[index] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        return (origins, directions);
    }

    private static int CastOurs(Vector3[] origins, Vector3[] directions, int mask)
    {
        int hits = 0;
        for (int index = 0; index < origins.Length; index++)
        {
            if (Physics.Raycast(origins[index], directions[index], out RaycastHit _, float.PositiveInfinity, mask)) hits++;
        }
        return hits;
    }

    /// <summary>
    /// Takes the same rays straight to the tree. Passing null for both filters spares it the layer
    /// test that ours pays for.
    /// </summary>
    private static int CastJitters(DynamicTree tree, Vector3[] origins, Vector3[] directions)
    {
        int hits = 0;
        for (int index = 0; index < origins.Length; index++)
        {
            if (tree.RayCast(origins[index], directions[index], null, null, out IDynamicTreeProxy? _, out JVector _, out float _)) hits++;
        }
        return hits;
    }

    /// <summary>
    /// NextDouble lies from 0 up to but not including 1, so the result runs from -half to just
    /// under half: 0.75 with a half of 18 gives 9.
    /// </summary>
    private static float Spread(Random random, float half) => (float)(random.NextDouble() * 2.0 - 1.0) * half;
}
