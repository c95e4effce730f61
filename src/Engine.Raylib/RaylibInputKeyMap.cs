/*
 * Builds one fixed table, when the class is first used, that RaylibInputBackend.Poll walks to copy
 * the keyboard's state into the game's input.
 */
using Raylib_cs;

namespace Nightward.Engine.Raylib;

/// <summary>Which keyboard key stands for each of the game's keys.</summary>
public static class RaylibInputKeyMap
{
    /// <summary>Every game key with its keyboard key; each appears once.</summary>
    public static IReadOnlyList<(KeyCode key, KeyboardKey keyboard)> Keys { get; } = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var keys = new List<(KeyCode, KeyboardKey)>();
        // Relies on both enums numbering their letters in the same unbroken order: letter 2 pairs
        // C with C. The digit and function key loops need the same.
        for (int letter = 0; letter < 26; letter++) keys.Add((KeyCode.A + letter, KeyboardKey.A + letter));
        // These are the digits of the main row, not the number pad.
        for (int digit = 0; digit < 10; digit++) keys.Add((KeyCode.Alpha0 + digit, KeyboardKey.Zero + digit));
        for (int function = 0; function < 12; function++) keys.Add((KeyCode.F1 + function, KeyboardKey.F1 + function));
        // Poll also presses Escape for the gamepad's back button while visiting this entry, so
        // without it that button would do nothing.
        keys.Add((KeyCode.Escape, KeyboardKey.Escape));
        keys.Add((KeyCode.Space, KeyboardKey.Space));
        keys.Add((KeyCode.Return, KeyboardKey.Enter));
        keys.Add((KeyCode.Tab, KeyboardKey.Tab));
        keys.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        keys.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        keys.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        keys.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        keys.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        keys.Add((KeyCode.UpArrow, KeyboardKey.Up));
        keys.Add((KeyCode.DownArrow, KeyboardKey.Down));
        keys.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        keys.Add((KeyCode.RightArrow, KeyboardKey.Right));
        return keys.ToArray();
    }
}
