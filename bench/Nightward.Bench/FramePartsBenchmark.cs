/*
 * Plays a stage's caught script again and again, first to warm the code up, then in pairs: one
 * play times Runtime.Frame whole, the other hands each chase frame to PartedFrame. PartedFrame
 * makes the frame's calls itself, so a change to Runtime.Frame has to be repeated there for the
 * parts to stay comparable with the whole. Its laps and the per-component timings of Each go into
 * one Tally per stage, which Measure turns into means and prints. The label caches and the fan
 * switch are static and outlive a stage.
 */
using System.Diagnostics;
using System.Reflection;
using Jitter2;
using Nightward.Data;
using Nightward.Enemies;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Flow;

namespace Nightward.Bench;

/// <summary>
/// Where a headless chase frame goes: the stage's caught script is played through the frame's
/// parts one by one, as the runtime orders them, each timed, and the per-frame, per-step and late
/// calls timed per component class; Jitter2's own timings split its steps. Microseconds a frame,
/// the mean over the frames from a zombie's first notice to the catch.
/// <c>frameparts 26 6</c> for those stages (default: the heaviest in the stages table); <c>--fan</c> below.
/// </summary>
public static class FramePartsBenchmark
{
    private const float FrameTime = 1f / 30f;
    private const int WarmRepeats = 20;
    private const int Repeats = 10;

    /// <summary>
    /// The registry's component lists are not public, so they are fetched by name. Renaming one of
    /// them in ObjectRegistry still compiles, but GetField then gives null and the first Each over
    /// that list throws.
    /// </summary>
    private static readonly FieldInfo UpdatesField = typeof(ObjectRegistry).GetField("updates", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo FixedUpdatesField = typeof(ObjectRegistry).GetField("fixedUpdates", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo LateUpdatesField = typeof(ObjectRegistry).GetField("lateUpdates", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Labels by prefix and class, so that the text is put together once and not on every call
    /// timed.
    /// </summary>
    private static readonly Dictionary<(string, Type), string> Names = new();
    /// <summary>
    /// Indexed by the number of the timing, up to but not including Last. The two leading spaces
    /// are more than layout: Measure knows by them that a part lies inside the physics step and
    /// leaves it out of the sum.
    /// </summary>
    private static readonly string[] JitterNames = Enumerable.Range(0, (int)World.Timings.Last).Select(part => "  jitter2 " + (World.Timings)part).ToArray();

    /// <summary>With <c>--fan</c> the frames count as seen, so the light fans cast their rays as in the window: what the picture's rays cost.</summary>
    private static bool withFans;

    public static void Run() => Run([]);

    public static void Run(IReadOnlyList<string> arguments)
    {
        List<int> stages = BenchStages.Numbers(arguments);
        withFans = arguments.Contains("--fan");
        if (stages.Count == 0) stages = [26, 6, 25, 9, 17];
        string work = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        // Made before the try, because the Delete in the finally block throws on a folder that
        // does not exist.
        Directory.CreateDirectory(work);
        try
        {
            foreach (int stage in stages) Measure(stage, work);
        }
        finally
        {
            Runtime.ClearCurrent();
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Sums over all the parted plays of one stage, by part label: time in Stopwatch ticks, bytes
    /// allocated, and the number of frames the means are divided by.
    /// </summary>
    private sealed class Tally
    {
        public readonly Dictionary<string, double> ticks = new();
        public readonly Dictionary<string, long> bytes = new();
        public int frames;

        public void Add(string part, long elapsed)
        {
            // A label met for the first time leaves sum at 0, so no part has to be registered
            // beforehand.
            ticks.TryGetValue(part, out double sum);
            ticks[part] = sum + elapsed;
        }

        public void AddBytes(string part, long allocated)
        {
            // A part that allocates nothing gets no entry; Measure then reads 0 for it and leaves
            // the column blank.
            if (allocated == 0) return;
            bytes.TryGetValue(part, out long sum);
            bytes[part] = sum + allocated;
        }
    }

    private static void Measure(int stage, string work)
    {
        string scene = DataManager.StageOrder[stage];
        string? script = BenchStages.CaughtScript(stage);
        if (script == null)
        {
            Console.WriteLine($"stage {stage}: no caught script");
            return;
        }
        IReadOnlyList<InputEvent> events = InputScript.Load(script);
        // Pauses let the tiered compiler take up the hot code, as it does a second into real play.
        for (int repeat = 0; repeat < WarmRepeats; repeat++)
        {
            Play(stage, work, events, null);
            Thread.Sleep(250);
        }
        var tally = new Tally();
        var whole = new List<double>();
        // Whole and parted plays alternate, so a slow spell of the machine touches both. The whole
        // frames run without the laps' cost, which makes them the figure to hold the sum of the
        // parts against.
        for (int repeat = 0; repeat < Repeats; repeat++)
        {
            Play(stage, work, events, null, whole);
            Play(stage, work, events, tally);
        }
        whole.Sort();
        // Turns summed ticks into microseconds a frame; Max keeps the divisor from being zero. At
        // 10,000,000 ticks a second and 100 frames the factor is 0.001, so 50,000 ticks print as
        // 50 µs.
        double perFrame = 1e6 / Stopwatch.Frequency / Math.Max(1, tally.frames);
        // Jitter2's indented parts are already contained in the physics step's lap and would be
        // counted twice.
        double sum = tally.ticks.Where(pair => !pair.Key.StartsWith("  ", StringComparison.Ordinal)).Sum(pair => pair.Value);
        Console.WriteLine($"stage {stage} ({scene}): {tally.frames / Repeats} chase frames a play; whole frame min / median {whole[0] * 1000:0} / {whole[whole.Count / 2] * 1000:0} µs; parts sum {sum * perFrame:0} µs a frame");
        foreach ((string part, double ticks) in tally.ticks)
        {
            tally.bytes.TryGetValue(part, out long bytes);
            Console.WriteLine($"  {part,-44} {ticks * perFrame,8:0.0} µs {(bytes == 0 ? "" : $"{(double)bytes / Repeats,8:0} B a play")}");
        }
    }

    /// <summary>
    /// Runs one play to the catch, or to 2,700 frames (90 seconds) if none comes. The data folder
    /// is deleted first, so nothing saved in one play carries over into the next. Chase frames go
    /// to the tally if there is one, otherwise to whole if that is given.
    /// </summary>
    private static void Play(int stage, string work, IReadOnlyList<InputEvent> events, Tally? tally, List<double>? whole = null)
    {
        string dataFolder = Path.Combine(work, "data");
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder, language: SystemLanguage.English);
        runtime.InputBackend = new ScriptedInput(events);
        GameSetup.StartStage(runtime, stage);
        if (withFans) new GameObject("Onlooker").AddComponent<Onlooker>();
        GameController controller = GameObject.FindWithTag(GameTags.GameController)!.GetComponent<GameController>()!;
        var sensors = new List<ZombieSensor>(GameObject.FindObjectsOfType<ZombieSensor>());
        // PartedFrame reads this world's DebugTimings after each physics step and turns
        // milliseconds into Stopwatch ticks: 1.5 ms, doubled, is 30,000 ticks at 10,000,000 a
        // second.
        World world = runtime.Physics.Simulation;
        bool chasing = false;
        for (int frame = 0; frame < 90 * 30 && controller.playerAlive; frame++)
        {
            // Checked before the frame runs, so the chase starts with the frame after the one that
            // brought the notice. Notices in the first 90 frames (3 seconds) do not count by
            // themselves, and once set the flag stays set.
            chasing = chasing || frame >= 90 && BenchStages.ZombieNoticed(sensors);
            if (chasing && tally != null)
            {
                tally.frames++;
                PartedFrame(runtime, tally, world);
            }
            else
            {
                long start = Stopwatch.GetTimestamp();
                runtime.Frame(FrameTime);
                if (chasing) whole?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        Runtime.ClearCurrent();
    }

    /// <summary>Runtime.Frame, part by part.</summary>
    private static void PartedFrame(Runtime runtime, Tally tally, World world)
    {
        // The start of the running lap, in time and in bytes; Lap and Restart below both move it.
        long mark = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The tally's own growth (a part met for the first time) is left out of the parts' bytes.
        void Lap(string part)
        {
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            tally.Add(part, now - mark);
            tally.AddBytes(part, bytes - allocated);
            allocated = GC.GetAllocatedBytesForCurrentThread();
            mark = now;
        }

        // Drops what has passed since the last mark. It is needed after Each, which tallies its
        // own calls: without it their time would be charged again to the next lap.
        void Restart()
        {
            mark = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread();
        }

        runtime.MakeCurrent();
        runtime.Clock.BeginFrame(FrameTime);
        runtime.Input.BeginFrame();
        runtime.InputBackend.Poll(runtime.Input, runtime);
        runtime.Input.StandInMouseAsTouch();
        runtime.Widgets.Advance();
        Lap("input, widgets");
        runtime.Objects.RunPendingStarts();
        int steps = runtime.Clock.TakeFixedSteps();
        // EndFixedStep normally comes at the end of each step in the loop. At a time scale of zero
        // no step may ever come, so it is called here; a frame that merely has no step due leaves
        // it to a later one.
        if (steps == 0 && runtime.Clock.TimeScale == 0f) runtime.Input.EndFixedStep();
        for (int step = 0; step < steps; step++)
        {
            runtime.Clock.EnterFixedStep();
            // The first step's lap takes in the pending starts run above; in a frame without steps
            // they fall to the lap of the same name after the loop.
            Lap("starts");
            Each(runtime, FixedUpdatesField, tally, "fixed: ", component => component.RunFixedUpdate());
            Restart();
            runtime.Navigation.Advance(runtime.Clock.FixedDeltaTime);
            Lap("navigation agents");
            runtime.Physics.Step(runtime.Clock.FixedDeltaTime);
            Lap("physics step (ours and Jitter2's)");
            runtime.Clock.LeaveFixedStep();
            runtime.Input.EndFixedStep();
            // Only the second of the two simulation steps is kept by Jitter2: counted twice.
            for (int part = 0; part < (int)World.Timings.Last; part++)
                tally.Add(JitterNames[part], (long)(world.DebugTimings[part] * 2 * Stopwatch.Frequency / 1000.0));
            // Keeps the bytes of the Jitter2 bookkeeping out of the next lap; its time is not
            // taken out.
            allocated = GC.GetAllocatedBytesForCurrentThread();
        }
        runtime.Objects.RunPendingStarts();
        Lap("starts");
        Each(runtime, UpdatesField, tally, "update: ", component => component.RunUpdate());
        Restart();
        runtime.Sequences.Advance();
        Lap("sequences");
        // Called to keep the frame complete, but listed under no part, as the Restart below
        // discards its time.
        runtime.Navigation.DrawDebugView();
        Each(runtime, LateUpdatesField, tally, "late: ", component => component.RunLateUpdate());
        Restart();
        runtime.Audio.Update(runtime);
        Lap("audio");
        runtime.Render();
        Lap("render (headless)");
        runtime.EndFrame();
        Lap("end of frame");
    }

    /// <summary>
    /// Calls run on the started, active components of one registry list and charges each call to
    /// its class. The list is walked by index with Count read anew, so a call may add components
    /// without breaking the loop, as it would a foreach.
    /// </summary>
    private static void Each(Runtime runtime, FieldInfo list, Tally tally, string prefix, Action<Component> run)
    {
        var components = (List<Component>)list.GetValue(runtime.Objects)!;
        for (int index = 0; index < components.Count; index++)
        {
            Component component = components[index];
            if (!component.started || !component.isActiveAndEnabled) continue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            run(component);
            long elapsed = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Looked up after both readings are taken, so building a new label is not charged to
            // the component.
            if (!Names.TryGetValue((prefix, component.GetType()), out string? name)) Names[(prefix, component.GetType())] = name = prefix + component.GetType().Name;
            tally.Add(name, elapsed);
            tally.AddBytes(name, bytes);
        }
    }
}
