using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests;

/// <summary>Input a test moves by hand between frames: the mouse, fingers, keys and joystick pushes.</summary>
internal sealed class PlayerHand : IInputBackend
{
    public Vector2 mouse;
    public bool leftButton;
    /// <summary>When set, the frame's touches (the touch screen); otherwise the mouse stands in as finger 0.</summary>
    public Touch[]? touches;
    public readonly Dictionary<string, Vector2> pushes = new();
    /// <summary>Keys held; with <see cref="desktopKeys"/> they push the joysticks as the desktop's keyboard does.</summary>
    public readonly HashSet<KeyCode> keys = new();
    public bool desktopKeys;
    private readonly List<string> pushed = new();
    private static readonly DesktopJoysticks DesktopKeys = new(GameJoysticks.Move, GameJoysticks.Turn);

    public void Poll(InputState state, Runtime runtime)
    {
        state.MousePosition = mouse;
        state.SetMouseButton(0, leftButton);
        if (touches != null) state.SetTouches(touches);
        for (KeyCode key = KeyCode.A; key < KeyCode.Count; key++) state.SetKey(key, keys.Contains(key));
        if (desktopKeys)
        {
            DesktopKeys.Push(state, Vector2.Zero, Vector2.Zero);
            return;
        }
        foreach (string name in pushed)
        {
            if (!pushes.ContainsKey(name)) state.ReleaseJoystick(name);
        }
        pushed.Clear();
        foreach (var (name, axes) in pushes)
        {
            state.PushJoystick(name, axes);
            pushed.Add(name);
        }
    }
}
