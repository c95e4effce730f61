using System.Numerics;

namespace Nightward.Engine;

/// <summary>The current game's input, as the components read it.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Pointer position in screen pixels, origin at the top left (z is 0).</summary>
    public static Vector3 mousePosition => new(State.MousePosition, 0f);

    public static int touchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static float GetAxis(string name) => State.GetAxis(name);
    public static float GetAxisRaw(string name) => State.GetAxis(name);
}
