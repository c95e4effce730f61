using System.Diagnostics;
using Nightward.Engine;
using Nightward.Engine.Raylib;

namespace Nightward.Bench;

/// <summary>
/// Times one window run in phases that take turns (so a machine busy with other work slows them
/// alike): each phase changes the scene, a few frames settle, then each frame's wall-clock time
/// is noted for that phase.
/// </summary>
internal sealed class WindowPhases : Component
{
    private const int DefaultStartUpFrames = 90;
    private const int FramesPerPhase = 50;
    private const int WarmUpFrames = 8;
    private const int Rounds = 8;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double previous;
    private int frame;
    /// <summary>Frames before the first phase: enough for the scene to load and settle.</summary>
    public int startUpFrames = DefaultStartUpFrames;
    private int applied = -1;

    public (string label, Action apply)[] phases = [];
    public List<double>[] times = [];
    /// <summary>The processor time of each timed frame, the rasteriser's threads included: less shaken by other work on the machine than the wall clock.</summary>
    public List<double>[] processorTimes = [];
    private readonly System.Diagnostics.Process process = System.Diagnostics.Process.GetCurrentProcess();
    private double previousProcessor;
    /// <summary>The processor time of the game's own thread in each timed frame: the part of the frame no rasteriser thread can share.</summary>
    public List<double>[] mainThreadTimes = [];
    private double previousMainThread;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double MainThreadMilliseconds()
    {
        const int ThreadProcessorClock = 3;
        return ClockGetTime(ThreadProcessorClock, out TimeSpec time) == 0 ? time.Seconds * 1e3 + time.Nanoseconds / 1e6 : 0;
    }

    public static int FramesNeeded(int phaseCount, int startUpFrames = DefaultStartUpFrames) => startUpFrames + FramesPerPhase * phaseCount * Rounds + 1;

    private int PhaseOf(int at) => Math.Max(0, at - startUpFrames) / FramesPerPhase % phases.Length;

    protected override void LateUpdate()
    {
        double now = watch.Elapsed.TotalMilliseconds;
        double processor = process.TotalProcessorTime.TotalMilliseconds;
        double mainThread = MainThreadMilliseconds();
        if (frame >= startUpFrames && (frame - startUpFrames) % FramesPerPhase >= WarmUpFrames)
        {
            times[PhaseOf(frame)].Add(now - previous);
            processorTimes[PhaseOf(frame)].Add(processor - previousProcessor);
            mainThreadTimes[PhaseOf(frame)].Add(mainThread - previousMainThread);
        }
        previous = now;
        previousProcessor = processor;
        previousMainThread = mainThread;
        process.Refresh();
        frame++;
        int next = PhaseOf(frame);
        // The scene is loaded and settled by the end of the start-up frames.
        if (frame >= startUpFrames && next != applied)
        {
            applied = next;
            phases[next].apply();
        }
    }

    /// <summary>
    /// Runs the window with <paramref name="build"/> setting up the scene and the phases; prints each
    /// phase's times; their medians in ms (a machine shared with other work makes means jumpy).
    /// </summary>
    public static double[]? Run(string title, int phaseCount, Func<Runtime, (string label, Action apply)[]> build, int startUpFrames = DefaultStartUpFrames)
    {
        string? problem = DesktopHost.DisplayProblem();
        if (problem != null)
        {
            Console.WriteLine($"{title}: skipped. {problem}");
            return null;
        }
        var runtime = GameSetup.CreateRuntime(seed: 3, dataFolder: Directory.CreateTempSubdirectory("nightward-bench-").FullName);
        WindowPhases? clock = null;
        (string label, Action apply)[]? phases = null;
        var host = new DesktopHost(runtime, new DesktopOptions { Frames = FramesNeeded(phaseCount, startUpFrames), Timed = true, Title = title });
        int exit = host.Run(started =>
        {
            phases = build(started);
            if (phases.Length != phaseCount) throw new InvalidOperationException($"{title}: {phases.Length} phases, not {phaseCount}.");
            var holder = new GameObject("Bench Phases");
            GameObject.DontDestroyOnLoad(holder);
            clock = holder.AddComponent<WindowPhases>();
            clock.startUpFrames = startUpFrames;
            clock.phases = phases;
            clock.times = phases.Select(_ => new List<double>()).ToArray();
            clock.processorTimes = phases.Select(_ => new List<double>()).ToArray();
            clock.mainThreadTimes = phases.Select(_ => new List<double>()).ToArray();
        });
        Runtime.ClearCurrent();
        if (exit != 0) throw new InvalidOperationException($"The benchmark window stopped with code {exit}.");
        var medians = new double[phases!.Length];
        for (int phase = 0; phase < phases.Length; phase++)
        {
            List<double> times = clock!.times[phase];
            var sorted = times.Order().ToList();
            medians[phase] = sorted[sorted.Count / 2];
            double processor = clock.processorTimes[phase].Average();
            Console.WriteLine($"  {phases[phase].label,-30} median {medians[phase],6:0.00} ms ({1000 / medians[phase],5:0.0} fps), mean {times.Average(),6:0.00} ms, 95% under {sorted[(int)(sorted.Count * 0.95)],6:0.00} ms, {times.Count} frames, processor {processor,6:0.00} ms a frame, game thread {clock.mainThreadTimes[phase].Average(),5:0.00}");
        }
        Console.WriteLine($"  (machine load average when done: {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} processors)");
        return medians;
    }
}
