using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;
using Nightward.Enemies;
using Nightward.Flow;
using Nightward.Player;
using Nightward.Tests.Data;

namespace Nightward.Tests;

/// <summary>
/// The game for one test, made as the program makes it (the game's own content, templates and
/// components, and any extra content folders), with a private data folder, every sound, log line
/// and scene load recorded, and frames of one fixed length. Scenes come from the content by name or
/// are built in code from the real templates; input comes from a script or from a hand the test moves.
/// </summary>
internal class GameHarness : IDisposable
{
    public const float DefaultFramesPerSecond = 30f;
    /// <summary>The content's bare stage: the shared furniture, a player and a far zombie that stand still, and the exit.</summary>
    public const string TestStage = "TestStage";
    private const string CodeScene = "Test";

    private readonly TemporaryFolder dataFolder = new();
    /// <summary>A scene is being built in code: templates placed now wake with it, as a scene file's objects do.</summary>
    private bool building;

    public GameHarness(SystemLanguage language = SystemLanguage.English, float framesPerSecond = DefaultFramesPerSecond,
        string? contentFolder = null, IReadOnlyList<string>? extraContentFolders = null)
    {
        FrameTime = 1f / framesPerSecond;
        Runtime = GameSetup.CreateRuntime(seed: 1, language, dataFolder.Path, contentFolder, extraContentFolders);
        Library = GameSetup.Library(Runtime);
        Audio = new RecordingAudioBackend(Runtime);
        Runtime.Audio = Audio;
        Runtime.Log.Written += (level, text) => LogLines.Add($"{level}: {text}");
        Runtime.Scenes.SceneLoaded += (scene, mode) =>
        {
            if (mode != LoadSceneMode.Single) return;
            Loads.Add(scene.name);
            LastLoadFrame = Runtime.Clock.FrameCount;
        };
    }

    public Runtime Runtime { get; }
    public ContentLibrary Library { get; }
    public RecordingAudioBackend Audio { get; }
    /// <summary>The length of every frame the harness steps.</summary>
    public float FrameTime { get; }
    public List<string> LogLines { get; } = [];
    /// <summary>Every scene loaded in place of the last, in order.</summary>
    public List<string> Loads { get; } = [];
    /// <summary>The frame in which the last of <see cref="Loads"/> came in.</summary>
    public int LastLoadFrame { get; private set; } = -1;

    public string DataFolder => dataFolder.Path;
    public string SavePath => Path.Combine(dataFolder.Path, SaveFile.FileName);
    public DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("no data manager");
    public float Time => Runtime.Clock.Time;

    // Input.

    /// <summary>Plays an input script of tests/scripts.</summary>
    public void Play(string script) => Play(InputScript.Load(ScriptPath(script)));

    public void Play(IReadOnlyList<InputEvent> events) => Runtime.InputBackend = new ScriptedInput(events);

    /// <summary>From now on the test moves the mouse, fingers, keys and joysticks itself.</summary>
    public PlayerHand UseHand()
    {
        var hand = new PlayerHand();
        Runtime.InputBackend = hand;
        return hand;
    }

    public static bool HasScript(string name) => FindScript(name) != null;

    public static string ScriptPath(string name) =>
        FindScript(name) ?? throw new FileNotFoundException($"No input script tests/scripts/{name} above {AppContext.BaseDirectory}.");

    private static string? FindScript(string name)
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "tests", "scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// From now on every stage with a committed clear script plays it from its first frame, with the dice
    /// it was found with: the game's dice are thrown afresh from <paramref name="seed"/> as the stage is
    /// built, as in a run that starts at that stage. A stage without a clear script gets no input.
    /// </summary>
    public void PlayEachStageByItsClearScript(int seed = 1)
    {
        static string ClearScript(string stage) => $"{stage}.clear.json";
        string[] stages = [.. DataManager.StageOrder.Skip(1).SkipLast(1)];
        foreach (string stage in stages.Where(stage => HasScript(ClearScript(stage))))
        {
            Func<Runtime, IReadOnlyList<GameObject>> reseeded = null!;
            reseeded = runtime =>
            {
                runtime.Random.Reseed(seed);
                // The stage's own file, built while this stand-in steps aside.
                Library.CodeScenes.Remove(stage);
                try
                {
                    return Library.BuildScene(stage, runtime);
                }
                finally
                {
                    Library.CodeScenes[stage] = reseeded;
                }
            };
            Library.CodeScenes[stage] = reseeded;
        }
        Runtime.Scenes.SceneLoaded += (scene, mode) =>
        {
            if (mode != LoadSceneMode.Single || !stages.Contains(scene.name)) return;
            // The script counts from the stage's first frame, whenever in the run that comes.
            float start = Runtime.Clock.UnscaledTime;
            IReadOnlyList<InputEvent> script = HasScript(ClearScript(scene.name)) ? InputScript.Load(ScriptPath(ClearScript(scene.name))) : [];
            Play([.. script.Select(input => input with { Time = input.Time + start, Until = input.Until > 0f ? input.Until + start : input.Until })]);
        };
    }

    // Scenes.

    public void Load(string scene)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadSceneNow(scene);
    }

    /// <summary>Loads a scene that <paramref name="build"/> makes in code, again at every reload.</summary>
    public void Load(Action build) => Load(CodeScene, build);

    /// <summary>Enters stage <paramref name="stage"/> as the stage select map would, with <paramref name="scene"/> (the test stage) as its scene.</summary>
    public void Enter(int stage, string scene = TestStage)
    {
        string name = DataManager.StageOrder[stage];
        StandIn(name, scene);
        Data.nowStage = stage;
        Load(name);
    }

    /// <summary>Enters stage <paramref name="stage"/> with a scene <paramref name="build"/> makes in code, so a catch reloads it.</summary>
    public void Enter(int stage, Action build)
    {
        Runtime.MakeCurrent();
        Data.nowStage = stage;
        Load(DataManager.StageOrder[stage], build);
    }

    /// <summary>Starts stage <paramref name="stage"/> from its own scene as the program does: the save first.</summary>
    public void StartStage(int stage) => GameSetup.StartStage(Runtime, stage);

    /// <summary>The scene <paramref name="name"/> is <paramref name="scene"/> under another name.</summary>
    public void StandIn(string name, string scene = TestStage)
    {
        if (name == scene) throw new ArgumentException($"'{scene}' stands in for other scenes, not for itself.");
        Library.CodeScenes[name] = runtime => Library.BuildScene(scene, runtime);
    }

    /// <summary>The scene <paramref name="name"/> loads empty, so a test sees the game go there and no further.</summary>
    public void EmptyScene(string name) => Library.CodeScenes[name] = _ => [];

    private void Load(string name, Action build)
    {
        Library.AddCodeScene(name, () =>
        {
            building = true;
            try
            {
                build();
            }
            finally
            {
                building = false;
            }
        });
        Load(name);
    }

    // Objects.

    /// <summary>
    /// A copy of a template of the content, facing <paramref name="yawDegrees"/>; <paramref name="configure"/>
    /// sets its fields before it wakes. In a scene built in code it wakes with the scene, in the order placed;
    /// later it wakes at once.
    /// </summary>
    public GameObject Place(string template, Vector3 position, float yawDegrees = 0f, Action<GameObject>? configure = null)
    {
        Runtime.MakeCurrent();
        Template found = Library.FindTemplate(template) ?? throw new ArgumentException($"The content has no template '{template}'.");
        GameObject made = Library.BuildTemplate(found, Runtime, null, position, QuaternionMath.Euler(0f, yawDegrees, 0f), out IReadOnlyList<GameObject> placed);
        configure?.Invoke(made);
        if (building) return made;
        if (made.activeInHierarchy) Runtime.Objects.Activate(made);
        foreach (GameObject other in placed)
        {
            if (other.activeSelf) Runtime.Objects.Activate(other);
        }
        return made;
    }

    /// <summary>The camera, floor, music, game controller and fader every stage shares.</summary>
    public GameObject Furniture() => Place("StageFurniture", Vector3.Zero);

    /// <summary>
    /// The player from its template with its controls off, so it stands where the test puts it;
    /// <paramref name="running"/> is what the zombies hear, and a player that is not
    /// <paramref name="solid"/> has no shape to push or be pushed. It needs the furniture's game controller.
    /// </summary>
    public GameObject PlacePlayer(Vector3 position, float yawDegrees = 0f, bool running = false, bool solid = true) =>
        Place("Player", position, yawDegrees, player =>
        {
            player.GetComponent<PlayerControl>()!.enabled = false;
            player.GetComponent<PlayerSteering>()!.isRunning = running;
            player.GetComponent<CapsuleCollider>()!.enabled = solid;
        });

    /// <summary>The least a stage is: the furniture, then the player standing still at <paramref name="playerAt"/>; gives the player.</summary>
    public GameObject PlaceStage(Vector3 playerAt, float yawDegrees = 0f)
    {
        Furniture();
        return PlacePlayer(playerAt, yawDegrees);
    }

    /// <summary>The follow camera of the furniture.</summary>
    public static FollowCamera StageCamera => Tagged(Tags.MainCamera).GetComponent<FollowCamera>()!;

    /// <summary>A bare zombie sensor on a solid capsule, with no behaviour to act on it; it wakes as a placed template does.</summary>
    public T PlaceSensor<T>(Vector3 position, float yawDegrees = 0f, bool eventZombie = false, ZombieVerdict startingVerdict = ZombieVerdict.Nothing)
        where T : ZombieSensor
    {
        Runtime.MakeCurrent();
        var zombie = new GameObject("Sensor Zombie") { layer = GameLayers.Stage };
        zombie.transform.position = position;
        zombie.transform.rotation = QuaternionMath.Euler(0f, yawDegrees, 0f);
        SceneParts.Shape((CapsuleCollider)zombie.AddComponentUnawoken(typeof(CapsuleCollider)));
        var sensor = (T)zombie.AddComponentUnawoken(typeof(T));
        sensor.huntsEventTarget = eventZombie;
        sensor.verdict = startingVerdict;
        if (!building) Runtime.Objects.Activate(zombie);
        return sensor;
    }

    public static GameObject Tagged(string tag) =>
        GameObject.FindWithTag(tag) ?? throw new InvalidOperationException($"no active object tagged {tag}");

    public static GameObject Named(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");

    public GameController Controller => Tagged(GameTags.GameController).GetComponent<GameController>()!;
    public ScreenFader Fader => Tagged(GameTags.Fader).GetComponent<ScreenFader>()!;
    public Image FaderImage => Tagged(GameTags.Fader).GetComponent<Image>()!;
    public GameObject Player => Tagged(GameTags.Player);
    /// <summary>The test stage's zombie.</summary>
    public GameObject Zombie => Named("Zombie");
    public StageClearController Exit => Named("Exit").GetComponent<StageClearController>()!;

    // Frames.

    public void Frames(int count)
    {
        for (int index = 0; index < count; index++) Runtime.Frame(FrameTime);
    }

    /// <summary>One frame of another length: 0.04 s after 0.02 s frames runs exactly two physics steps.</summary>
    public void Frame(float seconds) => Runtime.Frame(seconds);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Plays until the next scene replaces this one; its name, or null when none came in time.</summary>
    /// <param name="everyFrame">Runs after each frame that loaded nothing.</param>
    public string? RunUntilNextScene(float limitSeconds, Action? everyFrame = null) =>
        RunUntilLoad(limitSeconds, everyFrame) > 0 ? Loads[^1] : null;

    /// <summary>Runs until the next scene replaces this one; the number of frames it took.</summary>
    public int FramesUntilLoad(float limitSeconds)
    {
        int frames = RunUntilLoad(limitSeconds, null);
        return frames > 0 ? frames : throw new Xunit.Sdk.XunitException($"No scene was loaded within {limitSeconds} s.");
    }

    private int RunUntilLoad(float limitSeconds, Action? everyFrame)
    {
        int before = Loads.Count;
        int limit = (int)MathF.Ceiling(limitSeconds / FrameTime - 1e-3f);
        for (int frame = 1; frame <= limit; frame++)
        {
            Runtime.Frame(FrameTime);
            if (Loads.Count > before) return frame;
            everyFrame?.Invoke();
        }
        return -1;
    }

    // What was heard and kept.

    public List<SoundRecord> Sounds(string clip) => Audio.Sounds.Where(sound => sound.Clip == clip).ToList();

    /// <summary>The sounds played from the object named <paramref name="name"/>, in order.</summary>
    public List<SoundRecord> SoundsFrom(string name) => Audio.Sounds.Where(sound => sound.Object == name).ToList();

    public PlayerData SavedValues()
    {
        Assert.True(PlayerDataReader.TryRead(File.ReadAllBytes(SavePath), out PlayerData? data, out string failure), failure);
        return data;
    }

    /// <summary>Writes a save with this progress and these options, as an earlier run would have left it.</summary>
    public void Save(PlayerData values) => SaveFile.InFolder(DataFolder, _ => { }).Save(values);

    public static PlayerData Values(int clearStage, int nowStage, int beforeStage, int lightMax, int lightControl) =>
        new() { clearStage = clearStage, nowStage = nowStage, beforeStage = beforeStage, lightMax = lightMax, lightControl = lightControl };

    public PlayerData MemoryValues()
    {
        DataManager data = Data;
        return Values(data.clearStage, data.nowStage, data.beforeStage, data.lightMax, data.lightControl);
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
        dataFolder.Dispose();
    }
}
