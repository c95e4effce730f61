/*
 * Sets up a complete game for a test and gives it handles to steer and observe that game. The
 * constructor creates the runtime over a temporary data folder, swaps in a recording audio backend
 * and collects log lines and scene loads. A test then calls Enter to load the test stage under a
 * real stage's name, advances time in fixed frames, and reads the game's objects, sounds or saved
 * values. Disposing releases the current runtime and the folder.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Data;
using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;
using Nightward.Flow;
using Nightward.Tests.Data;

namespace Nightward.Tests.Flow;

/// <summary>
/// A game for one test, made the way the program makes it, with a private data folder and the
/// test stage standing in for whichever stage scene the test enters. Loads of other scenes land
/// in empty scenes so they can be seen.
/// </summary>
internal sealed class StageGame : IDisposable
{
    public const float FrameTime = 1f / 30f;
    public const string TestStage = "TestStage";

    private readonly TemporaryFolder dataFolder = new();

    public StageGame(SystemLanguage language = SystemLanguage.English, string? contentFolder = null)
    {
        // The fixed seed makes the random choices drawn from it repeat from run to run.
        Runtime = GameSetup.CreateRuntime(seed: 1, language, dataFolder.Path, contentFolder);
        Library = GameSetup.Library(Runtime);
        Audio = new RecordingAudioBackend(Runtime);
        Runtime.Audio = Audio;
        // Lines start with the level, as in "Warning: text", so tests can match on the prefix.
        Runtime.Log.Written += (level, text) => LogLines.Add($"{level}: {text}");
        Runtime.Scenes.SceneLoaded += (scene, mode) =>
        {
            // Additive loads, such as the pause menu's, are left out, so the count reflects
            // changes of the main scene.
            if (mode == LoadSceneMode.Single) SingleLoads.Add((scene.name, Runtime.Clock.FrameCount));
        };
        // A stage loads "Pause" alongside itself; an empty scene satisfies that load without
        // adding a menu.
        EmptyScene("Pause");
    }

    public Runtime Runtime { get; }
    public ContentLibrary Library { get; }
    public RecordingAudioBackend Audio { get; }
    public string DataFolder => dataFolder.Path;
    public string SavePath => Path.Combine(dataFolder.Path, SaveFile.FileName);
    public List<string> LogLines { get; } = [];
    public List<(string name, int frame)> SingleLoads { get; } = [];

    public DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("no data manager");

    /// <summary>
    /// This and the lookups below search anew on each access. After a reload they return the new
    /// scene's objects, so a test that wants the old one must keep its reference.
    /// </summary>
    public GameController Controller => Tagged(GameTags.GameController).GetComponent<GameController>()!;
    public ScreenFader Fader => Tagged(GameTags.Fader).GetComponent<ScreenFader>()!;
    public Image FaderImage => Tagged(GameTags.Fader).GetComponent<Image>()!;
    public GameObject Player => Tagged(GameTags.Player);
    public GameObject Zombie => Named("Zombie");
    public StageClearController Exit => Named("Exit").GetComponent<StageClearController>()!;

    public void EmptyScene(string name) => Library.CodeScenes[name] = _ => [];

    /// <summary>The scene <paramref name="name"/> is the test stage, under another name.</summary>
    public void StageScene(string name)
    {
        if (name == TestStage) throw new ArgumentException("The test stage stands in for other scenes, not for itself.");
        // The test stage is built when the scene is loaded, not here, so a reload gets fresh
        // objects.
        Library.CodeScenes[name] = runtime => Library.BuildScene(TestStage, runtime);
    }

    /// <summary>Enters stage <paramref name="stage"/> as the stage select map would, with the test stage as its scene.</summary>
    public void Enter(int stage)
    {
        Runtime.MakeCurrent();
        string scene = DataManager.StageOrder[stage];
        StageScene(scene);
        // The registration and the stage number must both be in place before the load, because the
        // stage reads its number as it comes in.
        Data.nowStage = stage;
        Runtime.Scenes.LoadSceneNow(scene);
    }

    public void Frames(int count)
    {
        for (int index = 0; index < count; index++) Runtime.Frame(FrameTime);
    }

    /// <summary>
    /// Rounds to whole frames: 0.5 s is 15 frames and 3.2 s is 96. Truncating could lose a frame to
    /// float error.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until a single scene load, up to a limit; the number of frames it took.</summary>
    public int FramesUntilLoad(float limitSeconds)
    {
        // Loads made earlier are not counted. The returned number includes the frame that loaded,
        // so a load in the first frame gives 1; a limit of 8 s allows 240 frames before the
        // exception.
        int before = SingleLoads.Count;
        int limit = (int)MathF.Round(limitSeconds / FrameTime);
        for (int frame = 1; frame <= limit; frame++)
        {
            Runtime.Frame(FrameTime);
            if (SingleLoads.Count > before) return frame;
        }
        throw new Xunit.Sdk.XunitException($"No scene was loaded within {limitSeconds} s.");
    }

    public IEnumerable<SoundRecord> Sounds(string clip) => Audio.Sounds.Where(sound => sound.Clip == clip);

    public PlayerData SavedValues()
    {
        // Reads the file on disk, not the live data, and so fails if nothing was saved. The
        // reader's own reason becomes the assertion message.
        Assert.True(PlayerDataReader.TryRead(File.ReadAllBytes(SavePath), out PlayerData? data, out string failure), failure);
        return data;
    }

    public static PlayerData Values(int clearStage, int nowStage, int beforeStage, int lightMax, int lightControl) =>
        new() { clearStage = clearStage, nowStage = nowStage, beforeStage = beforeStage, lightMax = lightMax, lightControl = lightControl };

    /// <summary>
    /// Copies the live values into the same type that SavedValues and Values return, so a test can
    /// compare them in one assertion.
    /// </summary>
    public PlayerData MemoryValues()
    {
        DataManager data = Data;
        return Values(data.clearStage, data.nowStage, data.beforeStage, data.lightMax, data.lightControl);
    }

    private static GameObject Tagged(string tag) =>
        GameObject.FindWithTag(tag) ?? throw new InvalidOperationException($"no active object tagged {tag}");

    private static GameObject Named(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");

    public void Dispose()
    {
        Runtime.ClearCurrent();
        dataFolder.Dispose();
    }
}
