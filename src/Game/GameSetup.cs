using Nightward.Data;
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
        Nightward.Level.WardMap.Register(library);
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Language = language, DataFolder = dataFolder, SceneSource = library });
        DeclareNames(runtime);
        GameAssets.Register(assets, folder);
        return runtime;
    }

    /// <summary>The game's tags and layer names, which its content and components use.</summary>
    public static void DeclareNames(Runtime runtime)
    {
        GameTags.Declare(runtime.TagsAndLayers);
        GameLayers.Declare(runtime.TagsAndLayers);
    }

    public static ContentLibrary Library(Runtime runtime) =>
        runtime.Scenes.Source as ContentLibrary ?? throw new InvalidOperationException("This runtime was not made by GameSetup.");

    /// <summary>Loads the scene a run starts in: the one asked for, or the title.</summary>
    public static void StartScene(Runtime runtime, string? scene)
    {
        string name = scene ?? (runtime.Scenes.Source!.HasScene(FirstScene) ? FirstScene : "Sandbox");
        runtime.Scenes.LoadSceneNow(name);
    }

    /// <summary>Starts the run the command line asks for: a stage by number, or a scene by name.</summary>
    public static void Start(Runtime runtime, GameArguments arguments)
    {
        if (arguments.Stage is int stage) StartStage(runtime, stage);
        else StartScene(runtime, arguments.Scene);
    }

    /// <summary>Enters a stage as the stage select map does: load the save, choose the stage, load its scene.</summary>
    public static void StartStage(Runtime runtime, int stage)
    {
        runtime.MakeCurrent();
        DataManager data = DataManager.Instance ?? throw new InvalidOperationException("The game data is gone (the game is quitting).");
        data.Load();
        data.nowStage = stage;
        runtime.Scenes.LoadSceneNow(data.stageList[stage]);
    }
}
