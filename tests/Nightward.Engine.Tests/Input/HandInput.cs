using System.Numerics;

namespace Nightward.Engine.Tests.InputDevices;

/// <summary>An input backend a test moves by hand between frames: the mouse, one key set, the focus.</summary>
internal sealed class HandInput : IInputBackend
{
    public Vector2 mouse;
    public bool leftButton;
    public bool focused = true;
    public readonly HashSet<KeyCode> keys = new();
    public readonly Dictionary<string, Vector2> pushes = new();

    public void Poll(InputState state, Runtime runtime)
    {
        state.MousePosition = mouse;
        state.SetMouseButton(0, leftButton);
        state.HasFocus = focused;
        for (KeyCode key = KeyCode.A; key < KeyCode.Count; key++) state.SetKey(key, keys.Contains(key));
        foreach (var (name, axes) in pushes) state.PushJoystick(name, axes);
    }
}
