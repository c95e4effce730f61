using System.Numerics;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.UI;

public sealed class PlacementTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private UIRect Placed(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        Canvas canvas = WidgetScene.Canvas();
        var widget = new GameObject("Widget");
        widget.transform.SetParent(canvas.transform, false);
        UIRect rect = widget.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    // Window, anchors, pivot, offset and size in reference pixels (1280×720), and the rectangle in window pixels.
    [Theory]
    // A centred 200×100 box: the same place at the reference size, twice as large at twice the size.
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(2560, 1440, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 1080f, 620f, 400f, 200f)]
    // A wider window keeps the proportions: the smaller of the two ratios sets the scale.
    [InlineData(1920, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 310f, 200f, 100f)]
    // Pinned 20 pixels in from the bottom left corner (the on-screen joystick's place).
    [InlineData(1280, 720, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -20f, 100f, 100f, 20f, 600f, 100f, 100f)]
    [InlineData(640, 360, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -20f, 100f, 100f, 10f, 300f, 50f, 50f)]
    // Pinned to the top right corner.
    [InlineData(1600, 900, 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 80f, 40f, 1487.5f, 12.5f, 100f, 50f)]
    // Stretched over the whole window, whatever its shape.
    [InlineData(1000, 500, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 500f)]
    public void A_widget_sits_where_its_anchors_and_offsets_put_it_at_any_window_size(int width, int height,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float x, float y, float sizeX, float sizeY,
        float left, float top, float expectedWidth, float expectedHeight)
    {
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
        UIRect rect = Placed(new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(x, y), new(sizeX, sizeY));
        Rect placed = rect.ScreenRect;
        Assert.Equal(left, placed.x, 3);
        Assert.Equal(top, placed.y, 3);
        Assert.Equal(expectedWidth, placed.width, 3);
        Assert.Equal(expectedHeight, placed.height, 3);
    }

    [Theory]
    [InlineData(1280, 720, 480f, 300f)]
    [InlineData(2560, 1440, 960f, 600f)]
    public void A_child_without_its_own_placement_fills_its_parent_and_a_placed_child_follows_the_parent(int width, int height, float childLeft, float childTop)
    {
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
        UIRect panel = Placed(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f));
        var label = new GameObject("Label");
        label.transform.SetParent(panel.transform, false);
        Text text = label.AddComponent<Text>();
        Assert.Equal(panel.ScreenRect, text.ScreenRect);

        var knob = new GameObject("Knob");
        knob.transform.SetParent(panel.transform, false);
        UIRect knobRect = knob.AddComponent<UIRect>();
        knobRect.anchorMin = knobRect.anchorMax = new Vector2(0f, 0f);
        knobRect.pivot = Vector2.Zero;
        knobRect.anchoredPosition = new Vector2(40f, 40f);
        knobRect.sizeDelta = new Vector2(10f, 10f);
        Assert.Equal(childLeft, knobRect.ScreenRect.x, 3);
        Assert.Equal(childTop, knobRect.ScreenRect.y, 3);
    }
}
