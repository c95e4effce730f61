using System.Numerics;

namespace Nightward.Engine.Hosting;

public enum InputEventKind
{
    Tap,
    Click,
    Drag,
    Key,
    KeyDown,
    KeyUp,
    Joystick,
    Press,
    Focus,
}

/// <summary>One timed action of an input script.</summary>
public sealed record InputEvent(float Time, InputEventKind Kind)
{
    /// <summary>World floor point (x, z) for taps and drags; screen pixel for clicks.</summary>
    public Vector2 Point { get; init; }
    public Vector2 EndPoint { get; init; }
    public float Until { get; init; }
    public KeyCode Key { get; init; }
    public string Name { get; init; } = "";
    public Vector2 Axes { get; init; }
    public bool Focused { get; init; }
}
