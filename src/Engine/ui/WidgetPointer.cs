namespace Nightward.Engine.UI;

/// <summary>
/// What the pointer is doing with the current game's widgets. Presses that begin on a widget are
/// already kept from the game's input; these tell the rest, for code that wants to know.
/// </summary>
public static class WidgetPointer
{
    private static WidgetSystem Widgets => Runtime.Current.Widgets;

    /// <summary>Whether the pointer is over a widget that stops presses (a button, a panel, a joystick).</summary>
    public static bool IsPointerOverWidget => Widgets.IsPointerOverWidget;

    /// <summary>Whether the press under way began on such a widget.</summary>
    public static bool IsPressOnWidget => Widgets.IsPressOnWidget;

    public static Graphic? HoveredWidget => Widgets.HoveredWidget;
}
