/*
 * Builds a stage in code for each case, plays it headless and prints the fastest and median frame.
 * Run makes two sweeps, one over the zombie count at a fixed size and one over the area, and gives
 * each median as a ratio to the first case of its sweep. Measure sets up a fresh runtime and save
 * folder per case and registers BuildStage as the scene's builder, so loading the scene by name is
 * what creates the walls, player and zombies.
 */
using System.Diagnostics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Navigation;
using Nightward.Enemies;
using Nightward.Player;

namespace Nightward.Bench;

/// <summary>
/// How a headless frame's cost grows: a walled square stage with a grid of partitions and 1, 10, 30
/// and 100 patrolling zombies round a player who walks a loop; then the stage at 2 and 4 times the
/// area, with walls and zombies in proportion. The cost should grow no faster than the work.
/// </summary>
public static class SweepBenchmark
{
    private const float FrameTime = 1f / 30f;
    private const string StageName = "Stage_2";
    /// <summary>
    /// Half the side of the square at area 1, which gives the 30 x 30 stage.
    /// </summary>
    private const float Half = 15f;

    public static void Run()
    {
        Console.WriteLine($"sweep: headless frame, min / median of 900 frames, on a shared machine ({Environment.ProcessorCount} cores)");
        // Once unmeasured, so what the first case runs is compiled at full speed like the rest.
        Measure(30, 1f);
        double? single = null;
        foreach (int zombies in new[] { 1, 10, 30, 100 })
        {
            (double min, double median) = Measure(zombies, 1f);
            // Set only by the first case, the one with a single zombie, so that row prints 1.00
            // and the later ones are relative to it.
            single ??= median;
            Console.WriteLine($"  {zombies,3} zombies, 30 x 30 stage        {min:0.000} / {median:0.000} ms   ({median / single.Value:0.00} x one zombie)");
        }
        double? base30 = null;
        foreach (float area in new[] { 1f, 2f, 4f })
        {
            (double min, double median) = Measure((int)(30 * area), area);
            // The first row, 30 zombies at area 1, is the base. Area 4 has 120 zombies, so a ratio
            // near 4.00 means the cost grew in step with the work.
            base30 ??= median;
            Console.WriteLine($"  {(int)(30 * area),3} zombies, {area:0} x the area            {min:0.000} / {median:0.000} ms   ({median / base30.Value:0.00} x, for {area:0} x the walls and zombies)");
        }
    }

    private static (double min, double median) Measure(int zombies, float area)
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder);
        try
        {
            ContentLibrary library = GameSetup.Library(runtime);
            library.CodeScenes["Pause"] = _ => [];
            // The side grows with the square root of the area: area 4 gives a half of 30, a 60 x
            // 60 stage.
            float half = Half * MathF.Sqrt(area);
            // Must be registered before LoadSceneNow asks for the scene by this name.
            library.CodeScenes[StageName] = made => BuildStage(made, library, zombies, half);
            runtime.MakeCurrent();
            DataManager.Instance!.nowStage = 2;
            runtime.Scenes.LoadSceneNow(StageName);
            GameObject player = GameObject.FindWithTag(GameTags.Player)!;
            var walk = new ZombiesBenchmark.PlayerLoop(player, half - 4f);
            Flow.GameController controller = GameObject.FindWithTag(GameTags.GameController)!.GetComponent<Flow.GameController>()!;
            var keepPlaying = new ZombiesBenchmark.KeepPlaying(controller, new List<ZombieBehaviour>(GameObject.FindObjectsOfType<ZombieBehaviour>()));
            var times = new List<double>();
            // The first 600 frames, 20 s of play, run untimed; the other 900 are recorded.
            for (int frame = 0; frame < 1500; frame++)
            {
                // The player is moved before the clock starts, and keepPlaying steps after the
                // time is taken, so neither adds to the frame's figure.
                walk.Step();
                long start = Stopwatch.GetTimestamp();
                runtime.Frame(FrameTime);
                if (frame >= 600) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                keepPlaying.Step();
            }
            times.Sort();
            return (times[0], times[times.Count / 2]);
        }
        finally
        {
            Runtime.ClearCurrent();
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static IReadOnlyList<GameObject> BuildStage(Runtime runtime, ContentLibrary library, int zombies, float half)
    {
        // The count before building marks where this stage's own objects begin in the runtime's
        // list; the return below skips that many.
        int before = runtime.Objects.All.Count;
        ZombiesBenchmark.WalledSquare(half);
        // A partition every 8 units each way, so the walls grow with the area.
        for (float x = -half + 8f; x < half - 4f; x += 8f)
        {
            // At a half of 15 the centres fall at -7, 1 and 9 on each axis, 9 partitions; at 30
            // there are six on each axis, 36 in all, four times as many for four times the area.
            for (float z = -half + 8f; z < half - 4f; z += 8f) ZombiesBenchmark.Wall(new Vector3(x, 1f, z), new Vector3(4f, 2f, 0.4f));
        }

        ZombiesBenchmark.WalkingPlayer(new Vector3(0f, 0f, -half + 4f));

        library.FindTemplate("StageFurniture")!.Instantiate(Vector3.Zero, Quaternion.Identity);

        // A fixed seed repeats the same places, headings and patrols in each run of a given case.
        var random = new Random(5);
        float reach = half - 3f;
        Vector3 Somewhere() => new((float)(random.NextDouble() * 2 * reach - reach), 0f, (float)(random.NextDouble() * 2 * reach - reach));
        var holder = new GameObject("Zombies");
        // The holder stays inactive while zombies are placed and given patrols, and is switched on
        // once all of them are set up.
        holder.SetActive(false);
        for (int index = 0; index < zombies; index++)
        {
            GameObject zombie = library.FindTemplate("Zombie")!.Instantiate(Somewhere(), QuaternionMath.Euler(0f, random.Next(360), 0f), holder.transform);
            ZombiesBenchmark.GivePatrol(zombie, Somewhere);
        }
        holder.SetActive(true);
        // Only objects without a parent are returned, so the zombies are represented by their
        // holder.
        return runtime.Objects.All.Skip(before).Where(made => made.transform.Parent == null).ToList();
    }
}
