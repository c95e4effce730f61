using Nightward.Engine.Content;

namespace Nightward.Engine.Tests;

/// <summary>
/// A runtime for one engine test, with scenes built in code and a fixed 30 fps frame. The engine's
/// own harness: it knows only the engine and the test's components, where the game's harness
/// (Nightward.Tests) builds the whole game from its content.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const float FrameTime = 1f / 30f;

    public TestGame(string? contentFolder = null)
    {
        Types = new ComponentTypes(typeof(TestGame).Assembly);
        Assets = new AssetRegistry();
        Library = new ContentLibrary(contentFolder ?? Path.Combine(Path.GetTempPath(), "nightward-no-content"), Types, Assets);
        Runtime = new Runtime(new RuntimeOptions { SceneSource = Library, Seed = 7 });
        TestLayers.Declare(Runtime.TagsAndLayers);
        TestTags.Declare(Runtime.TagsAndLayers);
    }

    public Runtime Runtime { get; }
    public ContentLibrary Library { get; }
    public ComponentTypes Types { get; }
    public AssetRegistry Assets { get; }

    public void AddScene(string name, Action build) => Library.AddCodeScene(name, build);

    public void Frames(int count, float frameTime = FrameTime)
    {
        for (int index = 0; index < count; index++) Runtime.Frame(frameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public void Dispose() => Runtime.ClearCurrent();
}
