using Nightward.Engine;
using Nightward.Engine.Content;

namespace Nightward;

/// <summary>Builds a runtime with the game's content, components and assets.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Scene_Menu";

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static Runtime CreateRuntime(int seed = 1, SystemLanguage? language = null, string? dataFolder = null, string? contentFolder = null)
    {
        var types = new ComponentTypes(typeof(GameSetup).Assembly);
        var assets = new AssetRegistry();
        string folder = contentFolder ?? ContentFolder;
        var library = new ContentLibrary(folder, types, assets);
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Language = language, DataFolder = dataFolder, SceneSource = library });
        GameAssets.Register(assets, folder);
        return runtime;
    }

    public static ContentLibrary Library(Runtime runtime) =>
        runtime.Scenes.Source as ContentLibrary ?? throw new InvalidOperationException("This runtime was not made by GameSetup.");

    /// <summary>Loads the scene a run starts in: the one asked for, or the title.</summary>
    public static void StartScene(Runtime runtime, string? scene)
    {
        string name = scene ?? (runtime.Scenes.Source!.HasScene(FirstScene) ? FirstScene : "Sandbox");
        runtime.Scenes.LoadSceneNow(name);
    }
}
