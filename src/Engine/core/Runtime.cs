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
    /// <summary>The game's tags and layer names, declared by the game when it sets up.</summary>
    public TagsAndLayers TagsAndLayers { get; } = new();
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
    /// <summary>The player's music and effects volumes and mute, over every sound.</summary>
    public Audio.AudioMix AudioMix { get; } = new();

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

    /// <summary>
    /// One whole frame of <paramref name="realSeconds"/> of wall-clock time: the steps, the picture
    /// through the render backend (nothing is drawn headless, but every camera still chooses what
    /// it sees and runs the "before drawn" hooks), then the end of the frame. The desktop host
    /// calls the three parts itself, to draw its overlays inside the picture.
    /// </summary>
    public void Frame(float realSeconds)
    {
        Step(realSeconds);
        Render();
        EndFrame();
    }

    /// <summary>
    /// Steps 1 to 5 of the frame, in this order and nowhere else:
    /// 1. the input snapshot and any change of window focus; then the widgets take the presses
    ///    that land on them (a button's click handler runs here), before game code reads the pointer;
    /// 2. the fixed steps the scaled time asks for, each FixedUpdate, the navigation agents' walk,
    ///    physics, contact callbacks;
    ///    components made since the last frame (a freshly loaded scene) get their Start first,
    ///    so no FixedUpdate runs before its component's Start;
    /// 3. Start of what is new since, then every Update;
    /// 4. the timed sequences that are due;
    /// 5. every LateUpdate, then the audio backend (voices follow their sources and the listener
    ///    as they stand after LateUpdate).
    /// </summary>
    public void Step(float realSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(realSeconds);

        // 1. Input for the frame, then the widgets' share of it.
        Input.BeginFrame();
        InputBackend.Poll(Input, this);
        Input.StandInMouseAsTouch();
        if (Input.HasFocus != hasFocus)
        {
            hasFocus = Input.HasFocus;
            Objects.DispatchFocus(hasFocus);
        }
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

        // 5. LateUpdate (the debug view draws the agents' paths as they stand), then the sound.
        Navigation.DrawDebugView();
        Objects.RunLateUpdates();
        Audio.Update(this);
    }

    /// <summary>6. The picture: every camera through the render backend, with the "before drawn" hooks.</summary>
    public void Render()
    {
        MakeCurrent();
        Rendering.RenderFrame();
    }

    /// <summary>7. Scene loads asked for during the frame take effect; destroyed objects go.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Scenes.ProcessPendingLoads();
        Objects.ProcessDestroyQueue();
        Clock.EndFrame();
        if (firstFrameEnded is { } run)
        {
            firstFrameEnded = null;
            run();
        }
    }

    private Action? firstFrameEnded;

    /// <summary>Runs <paramref name="action"/> as the first frame ends (at once when it has): start-up work
    /// that would only slow the first scene down.</summary>
    public void WhenFirstFrameEnds(Action action)
    {
        if (Clock.FrameCount > 0) action();
        else firstFrameEnded += action;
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
