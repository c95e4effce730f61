namespace Nightward.Engine.Hosting;

/// <summary>What a headless run does: how long, at what frame rate, with what input and trace.</summary>
public sealed class HeadlessOptions
{
    public float? Seconds { get; set; }
    public int? Frames { get; set; }
    public float FramesPerSecond { get; set; } = 30f;
    public string? InputFile { get; set; }
    public string? TraceFile { get; set; }
    public List<string> Watch { get; } = new();
}

/// <summary>
/// Runs the game with a fixed frame time and no window: scripted input, recorded sound, and a
/// trace of what happened. Used by tests, benchmarks and tools. Each frame is the whole frame of
/// the desktop, the picture included: it goes to the null render backend, so the cameras still
/// choose what they see and the "before drawn" hooks run.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Runtime runtime;
    private readonly HeadlessOptions options;

    public HeadlessHost(Runtime runtime, HeadlessOptions options)
    {
        if (options.FramesPerSecond <= 0f) throw new ArgumentException("--fps must be above 0.");
        this.runtime = runtime;
        this.options = options;
        Audio = new RecordingAudioBackend(runtime);
        runtime.Audio = Audio;
        if (options.InputFile != null) runtime.InputBackend = new ScriptedInput(InputScript.Load(options.InputFile));
    }

    public RecordingAudioBackend Audio { get; }

    public int FrameLimit => options.Frames ?? (int)Math.Ceiling((options.Seconds ?? 10f) * options.FramesPerSecond - 1e-4);

    /// <summary>Starts the first scene through <paramref name="start"/>, then runs to the end.</summary>
    public void Run(Action<Runtime> start, WatchList? watch = null)
    {
        TraceWriter? trace = options.TraceFile == null ? null : TraceWriter.ToFile(options.TraceFile);
        void OnScene(Scene scene, LoadSceneMode mode) => trace!.Scene(runtime, scene.name, mode);
        void OnSound(SoundRecord sound) => trace!.Sound(runtime, sound);
        void OnLog(LogLevel level, ReadOnlySpan<char> text) => trace!.LogLine(runtime, level, text);
        if (trace != null)
        {
            runtime.Scenes.SceneLoaded += OnScene;
            Audio.Played += OnSound;
            runtime.Log.Written += OnLog;
        }
        try
        {
            runtime.MakeCurrent();
            start(runtime);
            float frameTime = 1f / options.FramesPerSecond;
            int limit = FrameLimit;
            for (int frame = 0; frame < limit && !runtime.Platform.QuitRequested; frame++)
            {
                runtime.Frame(frameTime);
                if (trace != null && watch != null) watch.Write(trace, runtime);
            }
        }
        finally
        {
            if (trace != null)
            {
                runtime.Scenes.SceneLoaded -= OnScene;
                Audio.Played -= OnSound;
                runtime.Log.Written -= OnLog;
                trace.Dispose();
            }
        }
    }
}
