/*
 * Builds three canvases and compares the names that the runtime's widget list returns in draw
 * order, before and after a canvas is hidden and another re-sorted, with no frame run between.
 */
using System.Numerics;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.UI;

public sealed class DrawOrderTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation_and_each_tree_parents_first_in_child_order()
    {
        // Pause is created first but sorts last with 10; Stage and Hud tie at 0, so creation order
        // puts Stage's Fader ahead of Joystick.
        Canvas pause = WidgetScene.Canvas("Pause", sortingOrder: 10);
        Canvas stage = WidgetScene.Canvas("Stage", sortingOrder: 0);
        Canvas hud = WidgetScene.Canvas("Hud", sortingOrder: 0);
        Image panel = WidgetScene.Image("Panel", pause.transform, Vector2.Zero, new(100, 100));
        Image resume = WidgetScene.Image("Resume", panel.transform, Vector2.Zero, new(10, 10));
        Image restart = WidgetScene.Image("Restart", panel.transform, Vector2.Zero, new(10, 10));
        Image fader = WidgetScene.Image("Fader", stage.transform, Vector2.Zero, new(10, 10));
        Image joystickBase = WidgetScene.Image("Joystick", hud.transform, Vector2.Zero, new(10, 10));
        Image hidden = WidgetScene.Image("Hidden", hud.transform, Vector2.Zero, new(10, 10));
        // An inactive object and a disabled component must both drop out of the list.
        hidden.gameObject.SetActive(false);
        Image switchedOff = WidgetScene.Image("Off", hud.transform, Vector2.Zero, new(10, 10));
        switchedOff.enabled = false;

        Assert.Equal(new[] { "Fader", "Joystick", "Panel", "Resume", "Restart" }, game.Runtime.Widgets.DrawOrder().Select(graphic => graphic.name));

        pause.gameObject.SetActive(false);
        // Raising Stage from 0 to 5 breaks the tie with Hud, so Fader now follows Joystick.
        stage.sortingOrder = 5;
        Assert.Equal(new[] { "Joystick", "Fader" }, game.Runtime.Widgets.DrawOrder().Select(graphic => graphic.name));
    }
}
