/*
 * Follows the ending scene through its fade-in, the press of its button, and the fade-out that
 * leads back to the title.
 */
using Nightward.Engine;
using Nightward.Engine.UI;
using Nightward.Flow;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

public class EndingScreenTests
{
    [Fact]
    public void TheEndingFadesInAndItsButtonReturnsToTheTitle()
    {
        using var game = new GameHarness();
        game.EmptyScene("Scene_Menu");
        // Starts from a frozen clock to show that the ending sets time running again by itself.
        Time.timeScale = 0f;
        game.Load("Stage_End");
        Image fader = GameObject.Find("Fader")!.GetComponent<Image>()!;

        game.Seconds(0.5f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(fader.enabled);
        // Half covered after half a second, so a whole fade takes about one second.
        Assert.InRange(fader.DisplayTint.a, 0.45f, 0.55f);
        game.Seconds(0.6f);
        Assert.False(fader.enabled);

        GameObject.Find("EndButton")!.GetComponent<Button>()!.Press();
        Assert.True(fader.enabled);
        game.Seconds(0.5f);
        Assert.InRange(fader.DisplayTint.a, 0.45f, 0.55f);
        // The load waits until the fade-out is complete.
        Assert.Equal("Stage_End", game.Loads[^1]);
        game.FramesUntilLoad(0.6f);
        Assert.Equal("Scene_Menu", game.Loads[^1]);
    }
}
