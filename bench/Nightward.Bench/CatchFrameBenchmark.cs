using System.Diagnostics;
using Nightward.Data;
using Nightward.Enemies;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Flow;

namespace Nightward.Bench;

/// <summary>
/// The headless frame in which a zombie catches the player, over many plays of the stage's caught
/// script (the stages table sees only a few of them): min / median of the catch frames, and of the
/// other frames from the first notice on, after a few plays that let the runtime compile the game's
/// code at full speed. <c>catchframe 12 19</c> for those stages (default: 12, whose catch comes at the first notice).
/// </summary>
public static class CatchFrameBenchmark
{
    private const float FrameTime = 1f / 30f;
    private const int WarmPlays = 20;
    private const int Plays = 60;

    public static void Run() => Run([]);

    public static void Run(IReadOnlyList<string> arguments)
    {
        List<int> stages = BenchStages.Numbers(arguments);
        if (stages.Count == 0) stages = [12];
        string work = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (int stage in stages) Measure(stage, Path.Combine(work, "data"));
        }
        finally
        {
            Runtime.ClearCurrent();
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    private static void Measure(int stage, string dataFolder)
    {
        string scene = DataManager.StageOrder[stage];
        string? script = BenchStages.CaughtScript(stage);
        if (script == null)
        {
            Console.WriteLine($"stage {stage}: no caught script");
            return;
        }
        IReadOnlyList<InputEvent> events = InputScript.Load(script);
        var catches = new List<double>();
        var chases = new List<double>();
        for (int play = 0; play < WarmPlays + Plays; play++)
        {
            bool measured = play >= WarmPlays;
            Play(stage, dataFolder, events, measured ? catches : null, measured ? chases : null);
            // Pauses let the tiered compiler take up the hot code, as it does a second into real play.
            if (!measured) Thread.Sleep(100);
        }
        Console.WriteLine($"stage {stage} ({scene}): catch frame min / median {Text(catches)} µs over {catches.Count} plays; "
            + $"the other frames from the first notice {Text(chases)} µs ({chases.Count} frames)");
    }

    private static void Play(int stage, string dataFolder, IReadOnlyList<InputEvent> events, List<double>? catches, List<double>? chases)
    {
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder, language: SystemLanguage.English);
        runtime.InputBackend = new ScriptedInput(events);
        GameSetup.StartStage(runtime, stage);
        GameController controller = GameObject.FindWithTag(GameTags.GameController)!.GetComponent<GameController>()!;
        var sensors = new List<ZombieSensor>(GameObject.FindObjectsOfType<ZombieSensor>());
        bool chasing = false;
        for (int frame = 0; frame < 90 * 30 && controller.playerAlive; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Frame(FrameTime);
            double microseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            chasing = chasing || frame >= 90 && BenchStages.ZombieNoticed(sensors);
            if (!controller.playerAlive) catches?.Add(microseconds);
            else if (chasing) chases?.Add(microseconds);
        }
        Runtime.ClearCurrent();
    }

    private static string Text(List<double> microseconds)
    {
        if (microseconds.Count == 0) return "-";
        microseconds.Sort();
        return $"{microseconds[0]:0.0} / {microseconds[microseconds.Count / 2]:0.0}";
    }
}
