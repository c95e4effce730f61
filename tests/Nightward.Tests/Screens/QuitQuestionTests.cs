/*
 * Plays scripted key presses into the title and the map and checks when the question before
 * quitting shows, which answer has the focus, and whether the platform was asked to quit. Open
 * hands the script to the harness before the scene loads; each test then steps the clock to just
 * past a key's time and looks. The steps add up, so changing one moves every later check against
 * the script.
 */
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;
using Nightward.Flow;

namespace Nightward.Tests.Screens;

/// <summary>The back key on the title and the map asks before the game ends, and the keys answer.</summary>
public class QuitQuestionTests
{
    private static InputEvent Key(float at, KeyCode key) => new(at, InputEventKind.Key) { Key = key };

    private static GameHarness Open(string scene, IReadOnlyList<InputEvent> input)
    {
        var game = new GameHarness();
        game.Play(input);
        game.Load(scene);
        return game;
    }

    private static bool Asking() => GameObject.Find("Quit Question")!.GetComponent<QuitQuestion>()!.IsAsking;

    [Theory]
    [InlineData("Stage")]
    [InlineData("Scene_Menu")]
    public void YesQuitsAndOnlyYes(string scene)
    {
        // The focus comes up on No; one step left is Yes.
        using GameHarness game = Open(scene, [Key(1.5f, KeyCode.Escape), Key(2f, KeyCode.LeftArrow), Key(2.2f, KeyCode.LeftArrow), Key(2.5f, KeyCode.Return)]);
        // The checks fall at 1.6, 2.1, 2.3 and 2.7 s, each 0.1 to 0.2 s after a key. The first
        // arrow only brings the focus up on No; the second moves it to Yes.
        game.Seconds(1.6f);
        Assert.True(Asking());
        Assert.False(game.Runtime.Platform.QuitRequested);
        game.Seconds(0.5f);
        Assert.Equal("NoButton", (game.Runtime.Widgets.Focus.Focused as Component)?.gameObject.name);
        game.Seconds(0.2f);
        Assert.Equal("YesButton", (game.Runtime.Widgets.Focus.Focused as Component)?.gameObject.name);
        Assert.False(game.Runtime.Platform.QuitRequested);
        game.Seconds(0.4f);
        Assert.True(game.Runtime.Platform.QuitRequested);
    }

    [Theory]
    [InlineData("Stage")]
    [InlineData("Scene_Menu")]
    public void NoAndTheBackKeyPutTheQuestionAwayAndTheScreenGoesOn(string scene)
    {
        using GameHarness game = Open(scene, [Key(1.5f, KeyCode.Escape), Key(2f, KeyCode.DownArrow), Key(2.2f, KeyCode.Return),
            Key(3f, KeyCode.Escape), Key(3.5f, KeyCode.Escape)]);
        // At 2.1 s the focus is up but nothing is answered; Return at 2.2 s answers No. Escape at
        // 3 s asks again, and Escape at 3.5 s puts the question away.
        game.Seconds(2.1f);
        Assert.True(Asking());
        game.Seconds(0.2f);
        Assert.False(Asking());
        game.Seconds(0.8f);
        Assert.True(Asking());
        game.Seconds(0.5f);
        Assert.False(Asking());
        Assert.False(game.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void TheMapsExitButtonAsksToo()
    {
        using GameHarness game = Open("Stage", []);
        game.Frames(2);
        GameObject.Find("ExitButton")!.GetComponent<Button>()!.Press();
        Assert.True(Asking());
        Assert.False(game.Runtime.Platform.QuitRequested);
    }
}
