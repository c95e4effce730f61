using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Hosting;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Flow;
using Nightward.Player;
using Nightward.Tests.Data;

namespace Nightward.Tests.Player;

/// <summary>
/// The player's walled test room, run headless at 30 frames a second with a private data folder,
/// recorded sounds and input given by hand.
/// </summary>
internal sealed class PlayerStage : IDisposable
{
    public const float FrameTime = 1f / 30f;
    public const string Scene = "PlayerTestStage";

    private readonly TemporaryFolder dataFolder = new();

    public PlayerStage(int stage = 5, int lightControl = 0, Action<ContentLibrary>? addScenes = null, string scene = Scene)
    {
        Runtime = GameSetup.CreateRuntime(seed: 1, SystemLanguage.English, dataFolder.Path);
        Library = GameSetup.Library(Runtime);
        Library.CodeScenes["Pause"] = _ => [];
        addScenes?.Invoke(Library);
        Audio = new RecordingAudioBackend(Runtime);
        Runtime.Audio = Audio;
        Runtime.InputBackend = Hand;
        Runtime.Log.Written += (level, text) => LogLines.Add($"{level}: {text}");
        DataManager data = DataManager.Instance!;
        data.nowStage = stage;
        data.lightControl = lightControl;
        Runtime.Scenes.LoadSceneNow(scene);
    }

    public Runtime Runtime { get; }
    public ContentLibrary Library { get; }
    public RecordingAudioBackend Audio { get; }
    public PlayerHand Hand { get; } = new();
    public List<string> LogLines { get; } = [];

    public GameObject PlayerObject => GameObject.FindWithTag(GameTags.Player)!;
    public PlayerControl Control => PlayerObject.GetComponent<PlayerControl>()!;
    public PlayerSteering Steering => PlayerObject.GetComponent<PlayerSteering>()!;
    public TapToWalk Taps => PlayerObject.GetComponent<TapToWalk>()!;
    public Footsteps Footsteps => PlayerObject.GetComponent<Footsteps>()!;
    public PlayerOptions Options => PlayerObject.GetComponent<PlayerOptions>()!;
    public Light PlayerLight => PlayerObject.GetComponentInChildren<Light>()!;
    public NavMeshAgent Agent => PlayerObject.GetComponent<NavMeshAgent>()!;
    public GameController Controller => GameObject.FindWithTag(GameTags.GameController)!.GetComponent<GameController>()!;
    public Vector3 Position => PlayerObject.transform.position;
    public Camera MainCamera => Camera.main!;

    public void Frames(int count)
    {
        for (int index = 0; index < count; index++) Runtime.Frame(FrameTime);
    }

    /// <summary>One frame of the given length: 0.04 s after 0.02 s frames runs exactly two physics steps.</summary>
    public void Frame(float seconds) => Runtime.Frame(seconds);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames past the 2 s start delay and the start walk, until the player stands still.</summary>
    public void PastStart()
    {
        Seconds(2.2f);
        Seconds(1.5f);
    }

    /// <summary>The screen pixel over a floor point (x, z).</summary>
    public Vector2 ScreenOf(float x, float z)
    {
        Vector3 screen = MainCamera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A mouse click over the floor point: pressed in one frame, released in the next.</summary>
    public void Click(float x, float z)
    {
        Hand.mouse = ScreenOf(x, z);
        Hand.leftButton = true;
        Frames(1);
        Hand.leftButton = false;
        Frames(1);
    }

    public IEnumerable<SoundRecord> Sounds(string clip) => Audio.Sounds.Where(sound => sound.Clip == clip);

    public void Dispose()
    {
        Runtime.ClearCurrent();
        dataFolder.Dispose();
    }
}
