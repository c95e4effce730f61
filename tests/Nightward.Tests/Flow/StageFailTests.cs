/*
 * Checks what happens when the player is caught, which the tests bring about by setting the
 * controller's playerAlive to false. The expected order is the caught sound, a delay of about 1.5
 * s, a fade to red with the music falling, and a reload of the same stage with its progress kept.
 * Being caught also wins over the exit, whether both fall in one frame or the clear is already
 * fading.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.UI;
using Nightward.Flow;

namespace Nightward.Tests.Flow;

public sealed class StageFailTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catch_at_one_and_a_half_seconds_reloads_the_same_stage_and_keeps_the_progress(bool reachedTheExitInTheSameFrame)
    {
        using var game = new GameHarness();
        game.Data.clearStage = 6;
        game.Enter(3);
        game.Seconds(1.5f);
        // Kept to prove after the reload that the controller is a new object and not the old one
        // revived.
        GameController first = game.Controller;
        float musicVolume = game.Fader.music!.volume;

        first.playerAlive = false;
        // The exit fires after the catch but before the next frame, so both are pending when the
        // stage updates; the catch must prevail.
        if (reachedTheExitInTheSameFrame) game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        int caughtFrame = game.Runtime.Clock.FrameCount;
        game.Frames(1);

        var caught = Assert.Single(game.Sounds("caught"));
        Assert.Equal((caughtFrame, 1f, true), (caught.Frame, caught.Volume, caught.OneShot));

        // Red only once the caught delay is over.
        int framesToRed = 1;
        // The count starts at 1 for the frame already run above. The limit of 200 ends the test
        // when red never appears.
        while (game.FaderImage.color.r == 0f)
        {
            game.Frames(1);
            framesToRed++;
            Assert.True(framesToRed < 200, "the fader never turned red");
        }
        // The delay may not be shorter than 1.5 s, and two and a half frames of slack allow for it
        // ending between frames.
        Assert.InRange(framesToRed * game.FrameTime, 1.5f, 1.5f + 2.5f * game.FrameTime);
        game.Frames(10);
        Assert.True(game.Fader.music!.volume < musicVolume, "the music fades with the red");

        game.FramesUntilLoad(limitSeconds: 10);

        Assert.Equal("Stage_3", game.Loads[^1]);
        Assert.Equal(["Stage_3", "Stage_3"], game.Loads);
        Assert.True(game.LastLoadFrame > caughtFrame);
        Assert.NotSame(first, game.Controller);
        Assert.True(game.Controller.playerAlive);
        Assert.Equal(GameHarness.Values(clearStage: 6, nowStage: 3, beforeStage: 3, lightMax: 0, lightControl: 0), game.MemoryValues());
        // One sound for the whole run: the catch must not replay it on later frames or after the
        // reload.
        Assert.Empty(game.Sounds("caught").Skip(1));
    }

    [Fact]
    public void The_fail_fade_ends_at_alpha_095_of_red()
    {
        using var game = new GameHarness();
        game.Enter(2);
        game.Seconds(5f);
        // The opening fade is over and alpha is back at 0, so the values read below belong to the
        // fail fade.
        Assert.Equal(0f, game.FaderImage.color.a);
        game.Controller.playerAlive = false;

        float alphaBeforeLoad = 0f;
        for (int frame = 0; frame < 400 && game.Loads.Count == 1; frame++)
        {
            // Alpha is read before the frame runs, so when the loop ends on the reload the
            // variable holds the old stage's last value, not that of the new fader.
            alphaBeforeLoad = game.FaderImage.color.a;
            game.Frames(1);
        }

        Assert.Equal(2, game.Loads.Count);
        Assert.Equal("Stage_2", game.Loads[^1]);
        Assert.InRange(alphaBeforeLoad, 0.94f, 0.95f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catch_while_the_clear_fades_still_loses_the_stage(bool onceTheWhiteIsFull)
    {
        using var game = new GameHarness();
        game.EmptyScene("Stage_3");
        game.Enter(2);
        game.Seconds(5f);
        game.Exit.RunTriggerStay(game.Player.GetComponent<Collider>()!);
        game.Seconds(0.5f);
        if (onceTheWhiteIsFull)
        {
            while (game.FaderImage.color.a < 0.95f) game.Frames(1);
            // A few frames past full white put the catch into the second phase, when the tint is
            // darkening.
            game.Frames(5);
        }
        Assert.Single(game.Loads);
        // This reference is held across the reload, so the last check reads the final colour of
        // the old stage's image.
        Image fader = game.FaderImage;
        Color atTheCatch = fader.color;

        // The clear halts at once; after the caught delay the picture goes red and the stage starts again.
        game.Controller.playerAlive = false;
        game.Seconds(1f);
        // One second is shorter than the caught delay, so an unchanged colour shows that the clear
        // has stopped and the red has not begun.
        Assert.Equal(atTheCatch, fader.color);
        game.FramesUntilLoad(limitSeconds: 10);

        Assert.Equal("Stage_2", game.Loads[^1]);
        Assert.Equal(2, game.Data.nowStage);
        Assert.True(fader.color.r > fader.color.g, $"the fail ends in red, got {fader.color}");
    }
}
