using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// The window's mouse, keyboard and first gamepad as the game's input. The mouse stands in as the
/// single finger; Escape is the phone's back button, so it must not close the window; WASD or the
/// arrows (Shift to run), IJKL and the gamepad's sticks push the on-screen joysticks. The gamepad
/// also works the menus: the d-pad and the left stick move the focus, A presses, B is the back
/// button (Escape) and Start pauses.
/// </summary>
public sealed class RaylibInputBackend(DesktopJoysticks joysticks) : IInputBackend
{
    private const int Gamepad = 0;
    /// <summary>How far the left stick must lean to count as a d-pad press in the menus.</summary>
    private const float StickAsPad = 0.6f;
    private bool exitKeyCleared;

    public void Poll(InputState state, Runtime runtime)
    {
        if (!exitKeyCleared)
        {
            RaylibApi.SetExitKey(KeyboardKey.Null);
            exitKeyCleared = true;
        }

        state.HasFocus = RaylibApi.IsWindowFocused();
        state.MousePosition = RaylibApi.GetMousePosition();
        state.ScrollDelta = RaylibApi.GetMouseWheelMoveV();
        state.SetMouseButton(0, RaylibApi.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, RaylibApi.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, RaylibApi.IsMouseButtonDown(MouseButton.Middle));

        bool pad = RaylibApi.IsGamepadAvailable(Gamepad);
        bool back = pad && RaylibApi.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceRight);
        IReadOnlyList<(KeyCode key, KeyboardKey keyboard)> keys = RaylibInputKeyMap.Keys;
        for (int index = 0; index < keys.Count; index++)
        {
            var (key, keyboard) = keys[index];
            state.SetKey(key, RaylibApi.IsKeyDown(keyboard) || (key == KeyCode.Escape && back));
        }

        Vector2 leftStick = Vector2.Zero;
        Vector2 rightStick = Vector2.Zero;
        if (pad)
        {
            // Gamepad y grows downwards; the joysticks' vertical axis grows upwards.
            leftStick = new Vector2(RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            rightStick = new Vector2(RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX), -RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
        }
        state.LeftStick = leftStick;
        state.SetKey(KeyCode.PadUp, pad && (RaylibApi.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp) || leftStick.Y > StickAsPad));
        state.SetKey(KeyCode.PadDown, pad && (RaylibApi.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown) || leftStick.Y < -StickAsPad));
        state.SetKey(KeyCode.PadLeft, pad && (RaylibApi.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft) || leftStick.X < -StickAsPad));
        state.SetKey(KeyCode.PadRight, pad && (RaylibApi.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight) || leftStick.X > StickAsPad));
        state.SetKey(KeyCode.PadA, pad && RaylibApi.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown));
        state.SetKey(KeyCode.PadStart, pad && RaylibApi.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleRight));
        joysticks.Push(state, leftStick, rightStick);
    }
}
