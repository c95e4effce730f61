namespace Nightward.Engine.UI;

/// <summary>How a button looks: at rest, under the pointer, held down, or switched off.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
