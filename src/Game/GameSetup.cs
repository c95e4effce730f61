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

    /// <param name="contentFolder">The game's own content, instead of the one beside the program.</param>
    /// <param name="extraContentFolders">Folders whose scenes, templates, materials, sounds and texts add to the game's own and
    /// replace those of the same name; later folders win.</param>
    public static Runtime CreateRuntime(int seed = 1, SystemLanguage? language = null, string? dataFolder = null, string? contentFolder = null,
        IReadOnlyList<string>? extraContentFolders = null)
    {
        var types = new ComponentTypes(typeof(GameSetup).Assembly);
        var assets = new AssetRegistry();
        string[] folders = [contentFolder ?? ContentFolder, .. extraContentFolders ?? []];
        foreach (string extra in folders.Skip(1))
        {
            if (!Directory.Exists(extra)) throw new ArgumentException($"--content-dir: there is no folder '{extra}'.");
        }
        var library = new ContentLibrary(folders, types, assets);
        // Reflection over the component classes and the parsing of every scene and template, done once
        // a process beside the rest of the making (the window opens meanwhile), so that a scene's first
        // load neither looks classes up nor parses files.
        Task readingAhead = firstRuntimeMade ? Task.CompletedTask : Task.Run(() => ReadAhead(types, library, folders));
        firstRuntimeMade = true;
        Nightward.Level.WardMap.Register(library);
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Language = language, DataFolder = dataFolder, SceneSource = library });
        DeclareNames(runtime);
        GameAssets.Register(assets, folders, runtime);
        readingAhead.GetAwaiter().GetResult();
        return runtime;
    }

    private static bool firstRuntimeMade;

    private static void ReadAhead(ComponentTypes types, ContentLibrary library, IReadOnlyList<string> folders)
    {
        types.Prepare();
        library.ReadAhead();
        foreach (string folder in folders)
        {
            string story = Nightward.Data.StoryTexts.FileIn(folder);
            ParsedContent.ReadAhead(Path.GetDirectoryName(story)!, Path.GetFileName(story));
        }
    }

    /// <summary>The content folders of the game running on this thread, its own first; the one beside the program when it has none.</summary>
    public static IReadOnlyList<string> ContentFolders() =>
        Runtime.CurrentOrNull?.Scenes.Source is ContentLibrary library ? library.Folders : [ContentFolder];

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
        string scene = data.stageList[stage];
        if (runtime.Scenes.Source?.HasScene(scene) == false)
            throw new ArgumentException($"Stage {stage} is not built: there is no scene \"{scene}\" in the content folders.");
        data.nowStage = stage;
        runtime.Scenes.LoadSceneNow(scene);
    }
}
