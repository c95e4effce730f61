using System.Numerics;

namespace Nightward.Engine.UI;

/// <summary>The on-screen joysticks by name, as the player code reads them; 0 when none of that name is shown.</summary>
public static class Joystick
{
    public static Vector2 Axes(string name) => OnScreenJoystick.Find(name)?.Axes ?? Vector2.Zero;

    public static float Horizontal(string name) => OnScreenJoystick.Find(name)?.Horizontal ?? 0f;

    public static float Vertical(string name) => OnScreenJoystick.Find(name)?.Vertical ?? 0f;

    public static float Distance(string name) => OnScreenJoystick.Find(name)?.Distance ?? 0f;
}
