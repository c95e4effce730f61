namespace Nightward.Engine.UI;

/// <summary>
/// Something the keys and the gamepad can move the focus to and press: a button, or a thing in
/// the level that a screen offers as one (a door of the stage map).
/// </summary>
public interface IFocusTarget
{
    /// <summary>Whether it can take the focus now (shown, enabled, pressable).</summary>
    bool CanTakeFocus { get; }

    /// <summary>Where it lies on the screen, in pixels; the focus frame is drawn round it.</summary>
    Rect FocusRect { get; }

    /// <summary>Taken first when the focus appears on a screen.</summary>
    bool FocusFirst { get; }

    /// <summary>
    /// Whether the pointer would reach it at its centre, where <paramref name="topWidget"/> is the
    /// top-most widget there (none over a thing in the level): a panel over it keeps the focus away.
    /// </summary>
    bool IsUncovered(Graphic? topWidget);

    /// <summary>Pressed by Enter, Space or the gamepad's A.</summary>
    void PressFromFocus();
}
