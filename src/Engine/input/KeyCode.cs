namespace Nightward.Engine;

/// <summary>Keys the game reads. Escape is also the phone's back button.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Space, Return, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The gamepad's d-pad, or its left stick pushed that way.</summary>
    PadUp, PadDown, PadLeft, PadRight,
    /// <summary>The gamepad's lower face button: presses the focused button.</summary>
    PadA,
    /// <summary>The gamepad's start button: pauses and resumes.</summary>
    PadStart,
    Count,
}
