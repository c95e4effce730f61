using Nightward.Data;

namespace Nightward.Solver;

/// <summary>
/// How a stage is entered for solving: by its number, as the stage select map enters it, or by its
/// scene's name, as <c>--scene</c> loads it. Every runtime the solver makes starts here, so a found
/// script plays back the same from the command line.
/// </summary>
public sealed record StageEntry
{
    public int? Stage { get; init; }
    public string? Scene { get; init; }
    public int Seed { get; init; } = 1;
    public float FramesPerSecond { get; init; } = 30f;
    /// <summary>Extra content folders, as <c>--content-dir</c> gives them: a stage of theirs plays in its slot.</summary>
    public IReadOnlyList<string> ContentFolders { get; init; } = [];

    /// <summary>The scene the run plays: the stage's scene in the order, or the named one.</summary>
    public string SceneName => Scene ?? (Stage is int stage && stage >= 0 && stage < DataManager.StageOrder.Count ? DataManager.StageOrder[stage] : $"stage {Stage}");

    public float FrameTime => 1f / FramesPerSecond;

    /// <summary>The command line that plays a script of this stage back.</summary>
    public string PlaybackArguments =>
        string.Concat(ContentFolders.Select(folder => $"--content-dir {folder} ")) + (Stage is int stage ? $"--stage {stage}" : $"--scene {Scene}");

    /// <summary>A runtime with the game's content, its save in <paramref name="dataFolder"/> (never the player's own).</summary>
    public Runtime CreateRuntime(string dataFolder) => GameSetup.CreateRuntime(Seed, SystemLanguage.English, dataFolder, extraContentFolders: ContentFolders);

    public void Start(Runtime runtime)
    {
        runtime.MakeCurrent();
        if (Stage is int stage) GameSetup.StartStage(runtime, stage);
        else GameSetup.StartScene(runtime, Scene);
    }
}
