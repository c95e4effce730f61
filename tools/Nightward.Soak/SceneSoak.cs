using Nightward.Data;

namespace Nightward.Soak;

/// <summary>What one memory reading saw: when, in which scene, how much, and how many scenes had come in by then.</summary>
internal sealed record MemoryReading(double Hours, string Scene, double LiveMegabytes, int ScenesSeen = 0);

/// <summary>The peaks of one simulated hour (the last hour may be partial).</summary>
internal sealed record HourFigures(int Hour, double PeakWorkingSetMegabytes, double PeakHeapMegabytes, double LiveMegabytes);

/// <summary>One scene's soak, as the tool prints it.</summary>
internal sealed record SoakResult
{
    public string Scene { get; init; } = "";
    public double Hours { get; init; }
    public long Frames { get; init; }
    public int Exceptions { get; init; }
    public int Warnings { get; init; }
    public int Errors { get; init; }
    public int Quits { get; init; }
    public int ReturnsHome { get; init; }
    public int ButtonPresses { get; init; }
    public double MachineSeconds { get; init; }
    public List<HourFigures> HourFigures { get; init; } = [];
    public List<MemoryReading> Readings { get; init; } = [];
    public List<string> FirstExceptions { get; init; } = [];
    public List<string> FirstWarnings { get; init; } = [];
    /// <summary>Empty when memory levels off; else which scene's live memory kept growing, and how.</summary>
    public string Growth { get; init; } = "";

    public bool Passed => Exceptions == 0 && Growth.Length == 0;
}

/// <summary>
/// Plays one scene headless for a number of simulated hours under <see cref="SoakInput"/>. An
/// exception is counted and the game starts afresh; a quit starts it afresh too. A game that has
/// wandered away from the scene (to the map, another stage) for long is brought back to it, as a
/// player would pick it again, so the hours are spent mostly where they are meant to be. Memory is
/// read every few simulated seconds; after a full collection at every checkpoint, the live memory
/// of each scene seen must level off.
/// </summary>
internal sealed class SceneSoak
{
    private const float AwayLimitSeconds = 90f;
    private const float ReadingEverySeconds = 10f;
    private const double MegaByte = 1024 * 1024;

    private readonly string scene;
    private readonly double hours;
    private readonly int seed;
    private readonly float framesPerSecond;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("nightward-soak-").FullName;

    private Runtime runtime = null!;
    private SoakInput input = null!;
    private int restarts;
    private int warnings, errors;
    private readonly List<string> firstWarnings = [];
    /// <summary>Every scene that has come in since the soak began: caches fill as new ones are seen.</summary>
    private readonly HashSet<string> scenesSeen = [];

    public SceneSoak(string scene, double hours, int seed, float framesPerSecond)
    {
        this.scene = scene;
        this.hours = hours;
        // Each scene gets hands of its own from the one seed.
        this.seed = seed * 31 + StableHash(scene);
        this.framesPerSecond = framesPerSecond;
    }

    public SoakResult Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        float frameTime = 1f / framesPerSecond;
        long frames = (long)Math.Ceiling(hours * 3600.0 * framesPerSecond);
        long readingEvery = Math.Max(1, (long)(ReadingEverySeconds * framesPerSecond));
        // Forty or so checkpoints a run (one every ten simulated seconds at most), and at least one every two minutes.
        long checkpointEvery = Math.Max(readingEvery, Math.Min(frames / 40, (long)(120 * framesPerSecond)));
        long framesPerHour = (long)(3600 * framesPerSecond);
        long awayLimit = (long)(AwayLimitSeconds * framesPerSecond);

        var exceptions = new List<string>();
        int exceptionCount = 0, quits = 0, returnsHome = 0, buttonPresses = 0;
        var hourFigures = new List<HourFigures>();
        var readings = new List<MemoryReading>();
        double peakWorkingSet = 0, peakHeap = 0;
        long awayFrames = 0;

        StartAfresh();
        // On a fresh machine the sounds render on workers for the first seconds; their memory is start-up, not growth.
        GameSounds.WaitForAll(GameSetup.ContentFolders());
        try
        {
            for (long frame = 1; frame <= frames; frame++)
            {
                try
                {
                    runtime.Frame(frameTime);
                }
                catch (Exception exception)
                {
                    exceptionCount++;
                    if (exceptions.Count < 3) exceptions.Add($"at {frame / framesPerSecond:0.0} s in {ActiveScene()}: {Shortened(exception)}");
                    buttonPresses += input.ButtonPresses;
                    StartAfresh();
                    continue;
                }
                if (runtime.Platform.QuitRequested)
                {
                    quits++;
                    buttonPresses += input.ButtonPresses;
                    StartAfresh();
                }
                awayFrames = ActiveScene() == scene ? 0 : awayFrames + 1;
                if (awayFrames > awayLimit)
                {
                    returnsHome++;
                    awayFrames = 0;
                    ComeBack();
                }

                if (frame % readingEvery == 0)
                {
                    peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet / MegaByte);
                    peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false) / MegaByte);
                }
                bool hourOver = frame % framesPerHour == 0 || frame == frames;
                if (frame % checkpointEvery == 0 || hourOver)
                {
                    double live = GC.GetTotalMemory(forceFullCollection: true) / MegaByte;
                    readings.Add(new MemoryReading(Math.Round(frame / framesPerSecond / 3600.0, 4), ActiveScene(), Math.Round(live, 2), scenesSeen.Count));
                    if (hourOver)
                    {
                        hourFigures.Add(new HourFigures((int)Math.Ceiling(frame / (double)framesPerHour),
                            Math.Round(peakWorkingSet, 1), Math.Round(peakHeap, 1), Math.Round(live, 2)));
                        peakWorkingSet = 0;
                        peakHeap = 0;
                    }
                }
            }
            buttonPresses += input.ButtonPresses;
        }
        finally
        {
            Runtime.ClearCurrent();
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return new SoakResult
        {
            Scene = scene,
            Hours = hours,
            Frames = frames,
            Exceptions = exceptionCount,
            Warnings = warnings,
            Errors = errors,
            Quits = quits,
            ReturnsHome = returnsHome,
            ButtonPresses = buttonPresses,
            MachineSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
            HourFigures = hourFigures,
            Readings = readings,
            FirstExceptions = exceptions,
            FirstWarnings = firstWarnings,
            Growth = MemoryGrowth.Find(readings),
        };
    }

    /// <summary>The exception and the first lines of where it was thrown.</summary>
    private static string Shortened(Exception exception) =>
        string.Join("\n", exception.ToString().Split('\n').Take(8));

    private string ActiveScene() => runtime.Scenes.ActiveScene.name;

    /// <summary>A new game on the scene, as a fresh start of the program would make it.</summary>
    private void StartAfresh()
    {
        Runtime.ClearCurrent();
        runtime = GameSetup.CreateRuntime(seed + restarts, SystemLanguage.English, dataFolder);
        runtime.Log.Written += Count;
        runtime.Scenes.SceneLoaded += (loaded, _) => scenesSeen.Add(loaded.name);
        input = new SoakInput(seed * 7919 + restarts);
        runtime.InputBackend = input;
        restarts++;
        ComeBack();
    }

    /// <summary>Back to the scene: a stage as the map enters it, any other scene by name.</summary>
    private void ComeBack()
    {
        runtime.MakeCurrent();
        Time.timeScale = 1f;
        int stage = StageOf(scene);
        if (stage > 0) GameSetup.StartStage(runtime, stage);
        else GameSetup.StartScene(runtime, scene);
    }

    private static int StableHash(string text)
    {
        int hash = 17;
        foreach (char character in text) hash = hash * 31 + character;
        return hash & 0xFFFF;
    }

    private static int StageOf(string name)
    {
        for (int stage = 1; stage <= PlayerData.LastStage; stage++)
        {
            if (DataManager.StageOrder[stage] == name) return stage;
        }
        return 0;
    }

    private void Count(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level == LogLevel.Info) return;
        if (level == LogLevel.Warning) warnings++;
        else errors++;
        if (firstWarnings.Count < 5 && !firstWarnings.Contains($"{level}: {text}")) firstWarnings.Add($"{level}: {text}");
    }
}
