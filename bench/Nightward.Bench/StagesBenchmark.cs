using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nightward.Data;
using Nightward.Enemies;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Flow;

namespace Nightward.Bench;

/// <summary>
/// The table of every stage of the order: its cold load (a fresh process: from the load request to
/// the end of its first frame; at once, and once the game's code is compiled, as it is while the
/// title shows), its headless frame standing still and while a zombie chases (the
/// stage's caught script), the bytes a frame allocates, and, when there is a display, the window's
/// frame rate at both qualities in play (once the stage has faded in) and with shadows in its
/// opening (the fade-in, under a full-screen blend), with the title's alongside, since on a shared machine the ratio
/// holds where an absolute rate does not.
/// <c>stages 3 12</c> measures only those stages; <c>--no-window</c> leaves the window out.
/// </summary>
public static class StagesBenchmark
{
    private const float FrameTime = 1f / 30f;
    private const int IdleFrames = 300;
    private const int ChaseRepeats = 3;
    private const int WindowFrames = 240;
    // A stage opens on two seconds of black that hide it, then fades in over some six seconds under a
    // full-screen blend. Its play is timed from 10 s to 14 s (no stage's standing player is caught
    // by then), its opening from the fade-in to 8 s.
    private const int OpeningWarmUpFrames = 10 + 60;
    private const int PlayWarmUpFrames = 300;
    private const int PlayFrames = PlayWarmUpFrames + 121;
    private static readonly List<int> titleFirstFrames = new();

    public static void Run() => Run([]);

    public static void Run(IReadOnlyList<string> arguments)
    {
        bool window = !arguments.Contains("--no-window") && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        List<int> stages = BenchStages.Numbers(arguments);
        if (stages.Count == 0) stages = Enumerable.Range(1, DataManager.StageOrder.Count - 2).ToList();
        string work = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // The children's caches (sounds) go to a folder of the bench's own, filled by a first run.
            ColdLoad(stages[0], work);
            Warm(work);

            Console.WriteLine($"stages: {Environment.ProcessorCount} cores, shared; headless frames at 30 fps, min / median of {IdleFrames} idle frames and of {ChaseRepeats} chases");
            Console.WriteLine($"{"stage",-5} {"scene",-10} {"cold ms",8} {"warmed",7} {"idle ms",13} {"chase ms",13} {"chase f",7} {"B/frame",13} {"fps q1",7} {"fps q0",7} {"q1/title",8} {"opening",8}");
            var titles = new List<double>();
            foreach (int stage in stages)
            {
                string scene = DataManager.StageOrder[stage];
                double cold = ColdLoad(stage, work);
                double warmed = ColdLoad(stage, work, warmFirst: true);
                Settle(stage, work);
                List<double> idle = Idle(stage, work, out double idleBytes);
                List<double> chase = Chase(stage, work, out double chaseBytes);
                string fps1 = "", fps0 = "", ratio = "", opening = "";
                if (window)
                {
                    // The title just before the stage: the machine is as busy for both.
                    double title = WindowFrameMilliseconds(null, 1, work);
                    titles.Add(title);
                    double shadows = WindowFrameMilliseconds(stage, 1, work, PlayWarmUpFrames, PlayFrames);
                    double plain = WindowFrameMilliseconds(stage, 0, work, PlayWarmUpFrames, PlayFrames);
                    double fadingIn = WindowFrameMilliseconds(stage, 1, work, OpeningWarmUpFrames, WindowFrames);
                    fps1 = (1000 / shadows).ToString("0", CultureInfo.InvariantCulture);
                    fps0 = (1000 / plain).ToString("0", CultureInfo.InvariantCulture);
                    ratio = (shadows / title).ToString("0.00", CultureInfo.InvariantCulture);
                    opening = (fadingIn / title).ToString("0.00", CultureInfo.InvariantCulture);
                }
                Console.WriteLine($"{stage,-5} {scene,-10} {cold,8:0.0} {warmed,7:0.0} {MinMedian(idle),13} {MinMedian(chase),13} {chase.Count,7} {$"{idleBytes:0.0}/{chaseBytes:0.0}",13} {fps1,7} {fps0,7} {ratio,8} {opening,8}");
            }
            if (window)
            {
                titles.Sort();
                Console.WriteLine($"title in the window, run before each stage: {1000 / titles[^1]:0} to {1000 / titles[0]:0} fps, median {1000 / titles[titles.Count / 2]:0}"
                    + (titleFirstFrames.Count > 0 ? $"; its first frame {titleFirstFrames.Min()} to {titleFirstFrames.Max()} ms after launch, median {titleFirstFrames.Order().ElementAt(titleFirstFrames.Count / 2)}" : ""));
            }
        }
        finally
        {
            Runtime.ClearCurrent();
            Directory.Delete(work, recursive: true);
        }
    }

    private static string MinMedian(List<double> milliseconds)
    {
        if (milliseconds.Count == 0) return "-";
        milliseconds.Sort();
        return $"{milliseconds[0]:0.000}/{milliseconds[milliseconds.Count / 2]:0.000}";
    }

    /// <summary>Compiles what every stage runs, so the first stage measured pays no more than the last.</summary>
    private static void Warm(string work)
    {
        for (int index = 0; index < 2; index++)
        {
            Idle(3, work, out _);
            Chase(3, work, out _);
        }
    }

    /// <summary>
    /// The stage's frames once the runtime has compiled them at full speed, as they run a second into
    /// play: the tiered compiler waits for a pause in new compiling before it takes up hot code,
    /// and back-to-back loads of a benchmark give it none.
    /// </summary>
    private static void Settle(int stage, string work)
    {
        for (int round = 0; round < 3; round++)
        {
            Idle(stage, work, out _);
            Chase(stage, work, out _);
            Thread.Sleep(200);
        }
    }

    private static Runtime Enter(int stage, string work, IReadOnlyList<InputEvent>? script)
    {
        string dataFolder = Path.Combine(work, "data");
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        // Silent sound, as the headless host's recorder keeps a list of every sound it hears.
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder, language: SystemLanguage.English);
        if (script != null) runtime.InputBackend = new ScriptedInput(script);
        GameSetup.StartStage(runtime, stage);
        return runtime;
    }

    /// <summary>The player stands where the stage puts it, after the opening; the zombies go their rounds.</summary>
    private static List<double> Idle(int stage, string work, out double bytesPerFrame)
    {
        Runtime runtime = Enter(stage, work, null);
        GameController controller = GameObject.FindWithTag(GameTags.GameController)!.GetComponent<GameController>()!;
        for (int frame = 0; frame < 90; frame++) runtime.Frame(FrameTime);
        var times = new List<double>(IdleFrames);
        long allocated = 0;
        // A zombie may come by and catch the player who stands there: the frames end with the catch.
        for (int frame = 0; frame < IdleFrames && controller.playerAlive; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            runtime.Frame(FrameTime);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        bytesPerFrame = (double)allocated / Math.Max(1, times.Count);
        Runtime.ClearCurrent();
        return times;
    }

    /// <summary>The frames of the stage's caught script from a zombie's first notice of the player, after the opening, to the catch.</summary>
    private static List<double> Chase(int stage, string work, out double bytesPerFrame)
    {
        var times = new List<double>();
        long allocated = 0;
        bytesPerFrame = 0;
        string? script = BenchStages.CaughtScript(stage);
        if (script == null) return times;
        IReadOnlyList<InputEvent> events = InputScript.Load(script);
        for (int repeat = 0; repeat < ChaseRepeats; repeat++)
        {
            Runtime runtime = Enter(stage, work, events);
            GameController controller = GameObject.FindWithTag(GameTags.GameController)!.GetComponent<GameController>()!;
            var sensors = new List<ZombieSensor>(GameObject.FindObjectsOfType<ZombieSensor>());
            bool chasing = false;
            for (int frame = 0; frame < 90 * 30 && controller.playerAlive; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                runtime.Frame(FrameTime);
                double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                chasing = chasing || frame >= 90 && BenchStages.ZombieNoticed(sensors);
                if (!chasing) continue;
                times.Add(milliseconds);
                allocated += bytes;
            }
            Runtime.ClearCurrent();
        }
        bytesPerFrame = times.Count == 0 ? 0 : (double)allocated / times.Count;
        return times;
    }

    /// <summary>A fresh process loads the stage: the milliseconds from the request to the end of the first frame;
    /// warmed, once the game's code is compiled, as it is by the time a player leaves the title.</summary>
    private static double ColdLoad(int stage, string work, bool warmFirst = false)
    {
        List<string> arguments = ["--cold-load", stage.ToString(CultureInfo.InvariantCulture)];
        if (warmFirst) arguments.Add("--warmed");
        string output = RunChild(Path.Combine(AppContext.BaseDirectory, "Nightward.Bench.dll"), arguments, work);
        Match found = Regex.Match(output, @"cold load: ([0-9.]+) ms");
        if (!found.Success) throw new InvalidOperationException($"The cold load of stage {stage} printed no time:\n{output}");
        return double.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>In the child process: one stage loaded and its first frame run, timed.</summary>
    public static int ColdLoadChild(int stage, bool warmFirst = false)
    {
        if (warmFirst)
        {
            var warming = System.Diagnostics.Stopwatch.StartNew();
            CodeWarmUp.Start().Wait();
            Console.WriteLine($"warm-up {warming.Elapsed.TotalMilliseconds:0} ms");
        }
        string dataFolder = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder, language: SystemLanguage.English);
            new HeadlessHost(runtime, new HeadlessOptions());
            TimeSpan compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long start = Stopwatch.GetTimestamp();
            GameSetup.StartStage(runtime, stage);
            runtime.Frame(FrameTime);
            double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double sinceLaunch = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cold load: {milliseconds:0.0} ms, first frame {sinceLaunch:0} ms after launch, {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds:0} ms of the load compiling"));
            return 0;
        }
        finally
        {
            Runtime.ClearCurrent();
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>The game in its window for a timed run of <paramref name="frames"/>, the first
    /// <paramref name="warmUp"/> left out: the mean frame time it prints.</summary>
    private static double WindowFrameMilliseconds(int? stage, int quality, string work, int warmUp = 10, int frames = WindowFrames)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Nightward.dll");
        List<string> arguments = ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--warm-up-frames", warmUp.ToString(CultureInfo.InvariantCulture),
            "--quality", quality.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(work, "window-data"), "--lang", "en"];
        if (stage != null) arguments.AddRange(["--stage", stage.Value.ToString(CultureInfo.InvariantCulture)]);
        string output = RunChild(game, arguments, work);
        Match found = Regex.Match(output, @"mean ([0-9.]+) ms");
        if (!found.Success) throw new InvalidOperationException($"The window run of {(stage == null ? "the title" : $"stage {stage}")} printed no frame times:\n{output}");
        Match first = Regex.Match(output, @"First frame ([0-9]+) ms after launch");
        if (stage == null && first.Success) titleFirstFrames.Add(int.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture));
        return double.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string RunChild(string assembly, IReadOnlyList<string> arguments, string work)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(work, "cache");
        using Process child = Process.Start(start)!;
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return output + errors.Result;
    }
}
