/*
 * Feeds scripted keyboard input to a BackKeyQuits component and checks the platform's quit flag: a
 * "key" entry for Escape must set it, while a lone "keyDown" or another key must not.
 */
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Flow;

namespace Nightward.Tests.Flow;

public sealed class BackKeyQuitsTests : IDisposable
{
    private readonly Runtime runtime = new();

    public BackKeyQuitsTests() => new GameObject("Quit").AddComponent<BackKeyQuits>();

    public void Dispose() => Runtime.ClearCurrent();

    [Theory]
    [InlineData("""[{ "t": 0.5, "key": "Escape" }]""", true)]
    [InlineData("""[{ "t": 0.5, "keyDown": "Escape" }]""", false)]
    [InlineData("""[{ "t": 0.5, "key": "Space" }]""", false)]
    public void Releasing_the_back_key_ends_the_game(string input, bool quits)
    {
        runtime.InputBackend = new ScriptedInput(InputScript.Parse(input));

        // 45 frames of 1/30 s cover 1.5 s, so the input scripted for 0.5 s falls well inside the
        // run.
        for (int frame = 0; frame < 45; frame++) runtime.Frame(1f / 30f);

        Assert.Equal(quits, runtime.Platform.QuitRequested);
    }
}
