using Nightward.Engine.Audio;
using Nightward.Engine.Navigation;
using Nightward.Engine.UI;

namespace Nightward.Engine;

/// <summary>
/// Everything a running game owns: its objects, scenes, clock, physics, navigation, input, audio,
/// random source and log. The static facades (Time, SceneManager, GameObject.Find, ...) read the
/// runtime that is current on the calling thread, so tests can run games side by side.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    public static Runtime Current =>
        current ?? throw new InvalidOperationException("No game is running on this thread: create a Runtime and call MakeCurrent first.");

    public static Runtime? CurrentOrNull => current;

    public GameClock Clock { get; } = new();
    public SceneManagement Scenes { get; }
    public GameRandomSource Random { get; }
    public LogBook Log { get; }
    public PlatformServices Platform { get; }
    public InputState Input { get; } = new();
    public IInputBackend InputBackend { get; set; } = NoInputBackend.Instance;
    public IAudioBackend Audio { get; set; } = SilentAudioBackend.Instance;
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public ScreenSize Screen { get; } = new();
    public Rendering.RenderSettings RenderSettings { get; } = new();
    public Rendering.RenderWorld Rendering { get; }
    public ObjectRegistry Objects { get; }
    public SequenceScheduler Sequences { get; }
    public WidgetSystem Widgets { get; }

    /// <summary>Set by the hosts; the last frame's focus, to report changes once.</summary>
    private bool hasFocus = true;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Random = new GameRandomSource(options.Seed);
        Objects = new ObjectRegistry(this);
        Sequences = new SequenceScheduler(this);
        Log = new LogBook();
        Platform = new PlatformServices(options.Language, options.DataFolder);
        Scenes = new SceneManagement(this, options.SceneSource);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Widgets = new WidgetSystem(this);
        Rendering = new Rendering.RenderWorld(this);
        MakeCurrent();
    }

    public void MakeCurrent() => current = this;

    /// <summary>Leaves the thread without a current game (tests call it when they finish).</summary>
    public static void ClearCurrent() => current = null;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of wall-clock time.</summary>
    public void Frame(float realSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(realSeconds);

        // 1. Input for the frame.
        Input.BeginFrame();
        InputBackend.Poll(Input, this);
        Input.StandInMouseAsTouch();
        if (Input.HasFocus != hasFocus)
        {
            hasFocus = Input.HasFocus;
            Objects.DispatchFocus(hasFocus);
        }
        // The widgets take the presses that land on them before the game's steps read the pointer.
        Widgets.Advance();

        // 2. Physics steps, as many as the scaled time asks for. The agents walk in the steps too:
        // a body takes one move a step, so an agent moved per frame would lose the moves of frames
        // without a step and cram several frames' walking into one, and walk at the frame rate's pace.
        Objects.RunPendingStarts();
        int steps = Clock.TakeFixedSteps();
        // A release while the game is paused belongs to the pause menu, not to the next step after it.
        if (steps == 0 && Clock.TimeScale == 0f) Input.EndFixedStep();
        for (int step = 0; step < steps; step++)
        {
            Clock.EnterFixedStep();
            Objects.RunFixedUpdates();
            Navigation.Advance(Clock.FixedDeltaTime);
            Physics.Step(Clock.FixedDeltaTime);
            Clock.LeaveFixedStep();
            Input.EndFixedStep();
        }

        // 3. Start, then Update.
        Objects.RunPendingStarts();
        Objects.RunUpdates();

        // 4. Timed sequences.
        Sequences.Advance();

        // 5. LateUpdate (the debug view draws the agents' paths as they stand).
        Navigation.DrawDebugView();
        Objects.RunLateUpdates();
        Audio.Update(this);

        // 6. Rendering is the host's; 7. scene loads and destruction.
        EndFrame();
    }

    /// <summary>Scene loads asked for during the frame take effect; destroyed objects go.</summary>
    internal void EndFrame()
    {
        Scenes.ProcessPendingLoads();
        Objects.ProcessDestroyQueue();
        Clock.EndFrame();
    }

    public void SetFocus(bool focused) => Input.HasFocus = focused;
}

/// <summary>What a runtime starts with.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; set; } = 1;
    public SystemLanguage? Language { get; set; }
    public string? DataFolder { get; set; }
    public ISceneSource? SceneSource { get; set; }
}
