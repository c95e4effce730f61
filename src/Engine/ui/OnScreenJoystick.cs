using System.Numerics;

namespace Nightward.Engine.UI;

/// <summary>
/// A thumb stick drawn on the screen: a round base and a knob that a finger (the mouse) drags.
/// Keys and a gamepad push it too, through the input's joystick pushes of the same name. Its
/// position is two axes, each the knob's offset from the centre over the radius (-1..1, with a
/// small dead zone reported as 0; up is +vertical), and its distance from the centre (0..1).
/// The base is the widget's rectangle: its diameter is the smaller side.
/// </summary>
public sealed class OnScreenJoystick : Graphic
{
    private Vector2 rawAxes;
    private Vector2 axes;
    private float distance;

    /// <summary>Offsets below this fraction of the radius count as 0, axis by axis.</summary>
    public float deadZone = 0.1f;
    /// <summary>The knob's radius as a fraction of the base's.</summary>
    public float knobSize = 0.42f;
    public Color knobColor = new(1f, 1f, 1f, 0.6f);

    public OnScreenJoystick() => color = new Color(1f, 1f, 1f, 0.18f);

    public float Horizontal => axes.X;
    public float Vertical => axes.Y;
    /// <summary>Both axes, after the dead zone.</summary>
    public Vector2 Axes => axes;
    /// <summary>How far the knob is from the centre, as a fraction of the radius.</summary>
    public float Distance => distance;
    /// <summary>Where the knob is drawn: the offset before the dead zone.</summary>
    public Vector2 KnobOffset => rawAxes;
    /// <summary>Whether the pointer is dragging the knob.</summary>
    public bool IsHeld { get; internal set; }

    public Vector2 ScreenCenter => ScreenRect.center;

    public float ScreenRadius
    {
        get
        {
            Rect rect = ScreenRect;
            return MathF.Min(rect.width, rect.height) * 0.5f;
        }
    }

    public override bool Contains(Vector2 screenPoint)
    {
        float radius = ScreenRadius;
        return Vector2.DistanceSquared(screenPoint, ScreenCenter) <= radius * radius;
    }

    /// <summary>The active, enabled joystick on the object of that name, or none.</summary>
    public static OnScreenJoystick? Find(string name) => Runtime.Current.Widgets.FindJoystick(name);

    /// <summary>Points the knob at a screen point (a finger dragging it), kept within the base.</summary>
    internal void DragTo(Vector2 screenPoint)
    {
        float radius = ScreenRadius;
        if (radius <= 0f)
        {
            SetRaw(Vector2.Zero);
            return;
        }
        Vector2 offset = (screenPoint - ScreenCenter) / radius;
        // Screen y grows downwards; pushing the knob up is +vertical.
        SetRaw(new Vector2(offset.X, -offset.Y));
    }

    /// <summary>Sets the knob's offset as axes (what keys and a gamepad push).</summary>
    internal void SetRaw(Vector2 offset)
    {
        float length = offset.Length();
        if (length > 1f)
        {
            offset /= length;
            length = 1f;
        }
        rawAxes = offset;
        axes = new Vector2(MathF.Abs(offset.X) < deadZone ? 0f : offset.X, MathF.Abs(offset.Y) < deadZone ? 0f : offset.Y);
        distance = axes == Vector2.Zero ? 0f : length;
    }

    protected override void OnEnable() => gameObject.Runtime.Widgets.Add(this);

    protected override void OnDisable()
    {
        gameObject.Runtime.Widgets.Remove(this);
        IsHeld = false;
        SetRaw(Vector2.Zero);
    }
}
