using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Hosting;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// One stage played headless from the stage select map's entry, as the program plays it, with an
/// input script from tests/scripts, a private data folder and every sound and scene load recorded.
/// The pause menu is an empty stand-in.
/// </summary>
internal sealed class StageRun : IDisposable
{
    public const float DefaultFramesPerSecond = 30f;

    private readonly TemporaryFolder dataFolder = new();

    public StageRun(int stage, string script, SystemLanguage language = SystemLanguage.English, float framesPerSecond = DefaultFramesPerSecond)
    {
        FrameTime = 1f / framesPerSecond;
        Runtime = GameSetup.CreateRuntime(seed: 1, language, dataFolder.Path);
        ContentLibrary library = GameSetup.Library(Runtime);
        library.CodeScenes["Pause"] = _ => [];
        Audio = new RecordingAudioBackend(Runtime);
        Runtime.Audio = Audio;
        Runtime.InputBackend = new ScriptedInput(InputScript.Load(ScriptPath(script)));
        Runtime.Scenes.SceneLoaded += (scene, mode) =>
        {
            if (mode == LoadSceneMode.Single) Loads.Add(scene.name);
        };
        GameSetup.StartStage(Runtime, stage);
    }

    /// <summary>The fixed frame time the run plays at, as the headless host's --fps gives it.</summary>
    public float FrameTime { get; }

    public Runtime Runtime { get; }
    public RecordingAudioBackend Audio { get; }
    /// <summary>Every scene loaded in place of the last, the stage itself first.</summary>
    public List<string> Loads { get; } = [];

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

    public float Time => Runtime.Clock.Time;

    public void Frames(int count)
    {
        for (int index = 0; index < count; index++) Runtime.Frame(FrameTime);
    }

    /// <summary>Plays until the next scene replaces the stage; its name, or null when none came in time.</summary>
    public string? RunUntilNextScene(float limitSeconds, Action? everyFrame = null)
    {
        int before = Loads.Count;
        int limit = (int)MathF.Ceiling(limitSeconds / FrameTime);
        for (int frame = 0; frame < limit; frame++)
        {
            Runtime.Frame(FrameTime);
            if (Loads.Count > before) return Loads[^1];
            everyFrame?.Invoke();
        }
        return null;
    }

    public DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("no data manager");

    public void Dispose()
    {
        Runtime.ClearCurrent();
        dataFolder.Dispose();
    }
}
