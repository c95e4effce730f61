using System.Numerics;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.UI;

public sealed class HiddenSceneTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Only a plain image of fully opaque colour over every pixel hides the scene: a fade on its
    /// way, a picture (whose texture may be see-through), a frame short of the edge, a switched-off
    /// image or one on a hidden canvas leave it to be drawn.
    /// </summary>
    [Theory]
    [InlineData("black over the screen", 0f, 0f, 1280f, 720f, 1f, false, true, true)]
    [InlineData("larger than the screen", -10f, -10f, 1300f, 740f, 1f, false, true, true)]
    [InlineData("fading in", 0f, 0f, 1280f, 720f, 0.99f, false, true, false)]
    [InlineData("a picture", 0f, 0f, 1280f, 720f, 1f, true, true, false)]
    [InlineData("a pixel short", 0f, 0f, 1280f, 719f, 1f, false, true, false)]
    [InlineData("off the left", 1f, 0f, 1280f, 720f, 1f, false, true, false)]
    [InlineData("switched off", 0f, 0f, 1280f, 720f, 1f, false, false, false)]
    public void A_plain_opaque_image_over_the_whole_screen_hides_the_scene(string what, float x, float y, float width, float height, float alpha, bool picture, bool enabled, bool hidden)
    {
        Canvas canvas = WidgetScene.Canvas();
        WidgetScene.Image("Button", canvas.transform, new Vector2(20f, 20f), new Vector2(76f, 76f));
        Image cover = WidgetScene.Image("Fader", canvas.transform, new Vector2(x, y), new Vector2(width, height));
        cover.color = new Color(0f, 0f, 0f, alpha);
        if (picture) cover.sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        cover.enabled = enabled;

        Assert.True(game.Runtime.Widgets.SceneIsHidden() == hidden, what);

        canvas.gameObject.SetActive(false);
        Assert.False(game.Runtime.Widgets.SceneIsHidden(), what + ", canvas hidden");
    }

    [Fact]
    public void A_cross_fade_of_the_cover_shows_the_scene_again()
    {
        Canvas canvas = WidgetScene.Canvas();
        Image cover = WidgetScene.Image("Fader", canvas.transform, Vector2.Zero, new Vector2(1280f, 720f));
        cover.color = Color.black;
        Assert.True(game.Runtime.Widgets.SceneIsHidden());

        cover.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        game.Frames(3);

        Assert.False(game.Runtime.Widgets.SceneIsHidden());
    }
}
