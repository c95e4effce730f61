/*
 * Checks that a fade changes a separate tint and never the image's own colour, and that what shows
 * is the product of the two. The tests start a fade on a full-screen image, run a counted number
 * of 1/30 s frames and compare the tint with the share of the duration that has passed.
 */
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.UI;

public sealed class CrossFadeTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private static Image FullScreenImage()
    {
        Canvas canvas = WidgetScene.Canvas();
        var fader = new GameObject("Fader");
        fader.transform.SetParent(canvas.transform, false);
        fader.AddComponent<UIRect>().Stretch();
        return fader.AddComponent<Image>();
    }

    /// <summary>
    /// Fifteen frames are 0.5 s of a 1 s fade, so the tint's alpha is near 0.5; thirty finish it.
    /// The shown alpha is then 0.8 × 0 = 0, while the colour keeps its 0.8.
    /// </summary>
    [Fact]
    public void An_alpha_fade_runs_over_its_duration_in_game_time_and_leaves_the_colour_alone()
    {
        Image fader = FullScreenImage();
        fader.color = new Color(1f, 0f, 0f, 0.8f);
        fader.CrossFadeAlpha(0f, 1f, false);

        game.Frames(15);
        Assert.InRange(fader.DisplayTint.a, 0.49f, 0.51f);
        Assert.True(fader.IsCrossFading);

        game.Frames(15);
        Assert.Equal(0f, fader.DisplayTint.a, 4);
        Assert.False(fader.IsCrossFading);
        Assert.Equal(new Color(1f, 0f, 0f, 0.8f), fader.color);
        Assert.Equal(0f, fader.DisplayColor.a, 4);
    }

    [Fact]
    public void A_fade_in_game_time_stands_still_while_the_game_is_paused()
    {
        Image fader = FullScreenImage();
        fader.CrossFadeAlpha(0f, 1f, false);
        game.Frames(6);
        float before = fader.DisplayTint.a;

        Time.timeScale = 0f;
        game.Frames(60);
        Assert.Equal(before, fader.DisplayTint.a);

        Time.timeScale = 1f;
        // Six frames ran before the pause, so these 24 complete the 30 that a 1 s fade needs;
        // paused frames count for nothing.
        game.Frames(24);
        Assert.Equal(0f, fader.DisplayTint.a, 4);
    }

    [Fact]
    public void A_fade_in_real_time_runs_through_a_pause()
    {
        Image fader = FullScreenImage();
        Time.timeScale = 0f;
        fader.CrossFadeAlpha(0f, 0.5f, true);
        game.Frames(8);
        // Eight frames are about 0.267 s of 0.5 s, leaving 1 − 0.533 = 0.467. Sixteen frames pass
        // the end, and the tint stops at 0.
        Assert.InRange(fader.DisplayTint.a, 0.45f, 0.49f);
        game.Frames(8);
        Assert.Equal(0f, fader.DisplayTint.a, 4);
    }

    [Fact]
    public void A_colour_fade_to_black_with_alpha_darkens_the_display_but_not_the_colour_the_code_tests()
    {
        Image fader = FullScreenImage();
        fader.color = Color.white;
        // The clear transition starts the same 0.2 s fade to black again every frame.
        for (int frame = 0; frame < 3; frame++)
        {
            fader.CrossFadeColor(Color.black, 0.2f, false, true);
            game.Frames(1);
        }
        Color shown = fader.DisplayColor;
        // Each restart goes on from the tint now showing and covers a sixth of what is left:
        // (5/6)³ is about 0.58. Restarting from white would stay at 0.83 and fail.
        Assert.True(shown.r < 0.6f && shown.r > 0.05f, $"after three restarted frames of the fade the picture is {shown}");
        Assert.Equal(1f, shown.a);
        Assert.Equal(Color.white, fader.color);

        game.Frames(6);
        Assert.Equal(Color.black, fader.DisplayColor);
    }

    /// <summary>
    /// The first fade has no length and leaves the tint's alpha at 0.5. The second is told to leave
    /// alpha out, so its target's alpha of 1 is ignored.
    /// </summary>
    [Fact]
    public void A_colour_fade_without_alpha_keeps_the_faded_alpha()
    {
        Image image = FullScreenImage();
        image.CrossFadeAlpha(0.5f, 0f, false);
        image.CrossFadeColor(new Color(0f, 0f, 1f, 1f), 0.1f, false, false);
        game.Frames(4);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), image.DisplayTint);
    }

    /// <summary>
    /// Each channel is multiplied on its own: in the second row red is 0.5 × 0 = 0 and alpha is 0.2
    /// × 1 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.2f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0.2f)]
    [InlineData(1f, 1f, 1f, 1f, 0.25f, 0.5f, 1f, 0.8f, 0.25f, 0.5f, 1f, 0.8f)]
    public void What_shows_is_the_colour_times_the_tint(float r, float g, float b, float a, float tr, float tg, float tb, float ta,
        float er, float eg, float eb, float ea)
    {
        Image image = FullScreenImage();
        image.color = new Color(r, g, b, a);
        image.SetTint(new Color(tr, tg, tb, ta));
        Color shown = image.DisplayColor;
        Assert.Equal(er, shown.r, 5);
        Assert.Equal(eg, shown.g, 5);
        Assert.Equal(eb, shown.b, 5);
        Assert.Equal(ea, shown.a, 5);
    }
}
