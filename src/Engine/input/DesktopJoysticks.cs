using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Keys and a gamepad stand in for the fingers on two on-screen joysticks, named by the game.
/// WASD or the arrows push the move joystick at walking strength, fully while Shift is held (the
/// player runs past 0.8); IJKL push the turn joystick. A gamepad's left and right sticks do the
/// same when no key is held.
/// </summary>
public sealed class DesktopJoysticks(string moveJoystick, string turnJoystick)
{
    public const float WalkStrength = 0.8f;
    public const float RunStrength = 1f;
    /// <summary>A stick resting closer to its centre than this pushes nothing (worn sticks drift).</summary>
    public const float StickRest = 0.12f;

    /// <summary>Sets this frame's pushes from the keys already in <paramref name="state"/> and the two sticks (x right, y up).</summary>
    public void Push(InputState state, Vector2 leftStick, Vector2 rightStick)
    {
        bool running = state.GetKey(KeyCode.LeftShift) || state.GetKey(KeyCode.RightShift);
        Vector2 move = KeyDirection(state, KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow, KeyCode.A, KeyCode.LeftArrow, KeyCode.D, KeyCode.RightArrow);
        Apply(state, moveJoystick, move, running ? RunStrength : WalkStrength, leftStick);
        Vector2 turn = KeyDirection(state, KeyCode.I, KeyCode.None, KeyCode.K, KeyCode.None, KeyCode.J, KeyCode.None, KeyCode.L, KeyCode.None);
        Apply(state, turnJoystick, turn, RunStrength, rightStick);
    }

    private static void Apply(InputState state, string name, Vector2 keys, float strength, Vector2 stick)
    {
        if (keys != Vector2.Zero)
        {
            state.PushJoystick(name, StrengthAlong(keys, strength));
            return;
        }
        float stickLength = stick.Length();
        if (stickLength > StickRest) state.PushJoystick(name, stickLength > 1f ? stick / stickLength : stick);
        else state.ReleaseJoystick(name);
    }

    /// <summary>A push of exactly <paramref name="strength"/> along the keys' direction; never a hair longer, so walking stays walking.</summary>
    private static Vector2 StrengthAlong(Vector2 direction, float strength)
    {
        Vector2 push = Vector2.Normalize(direction) * strength;
        float length = push.Length();
        return length > strength ? push * (strength / length) * (1f - 1e-6f) : push;
    }

    private static Vector2 KeyDirection(InputState state, KeyCode up, KeyCode upAlternative, KeyCode down, KeyCode downAlternative,
        KeyCode left, KeyCode leftAlternative, KeyCode right, KeyCode rightAlternative)
    {
        var direction = Vector2.Zero;
        if (Held(state, up, upAlternative)) direction.Y += 1f;
        if (Held(state, down, downAlternative)) direction.Y -= 1f;
        if (Held(state, left, leftAlternative)) direction.X -= 1f;
        if (Held(state, right, rightAlternative)) direction.X += 1f;
        return direction;
    }

    private static bool Held(InputState state, KeyCode key, KeyCode alternative) =>
        state.GetKey(key) || (alternative != KeyCode.None && state.GetKey(alternative));
}
