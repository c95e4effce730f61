using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// The input of one frame. Backends set what is held; the snapshot works out what went down and
/// up since the last frame. A release is seen by exactly one physics step: the first that runs
/// after it, even when the frame that saw it ran no step.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private const int KeyCount = (int)KeyCode.Count;

    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysHeldLastFrame = new bool[KeyCount];
    private readonly bool[] keysPressedThisFrame = new bool[KeyCount];
    private readonly bool[] keysReleasedThisFrame = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[MouseButtons];
    private readonly bool[] mouseHeldLastFrame = new bool[MouseButtons];
    private readonly bool[] mousePressedThisFrame = new bool[MouseButtons];
    private readonly bool[] mouseReleasedThisFrame = new bool[MouseButtons];
    private readonly bool[] mouseReleasedForStep = new bool[MouseButtons];
    private readonly bool[] mousePressedForStep = new bool[MouseButtons];
    private readonly List<Touch> touches = new(4);
    private readonly List<Touch> stepTouches = new(4);
    private readonly Dictionary<string, Vector2> joystickPushes = new();
    private bool touchesSetThisFrame;
    private Vector2 lastMousePosition;
    private bool stepTaken;
    private bool focusAtFrameStart = true;
    private bool pointerHidden;

    public Vector2 MousePosition { get; set; }
    /// <summary>The first gamepad's left stick (x right, y up), which the named axes follow when no key is held.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public bool HasFocus { get; set; } = true;

    /// <summary>Called by the runtime before the backend polls.</summary>
    internal void BeginFrame()
    {
        Array.Copy(keysHeld, keysHeldLastFrame, KeyCount);
        Array.Copy(mouseHeld, mouseHeldLastFrame, MouseButtons);
        Array.Clear(keysPressedThisFrame);
        Array.Clear(keysReleasedThisFrame);
        Array.Clear(mousePressedThisFrame);
        Array.Clear(mouseReleasedThisFrame);
        if (stepTaken)
        {
            Array.Clear(mouseReleasedForStep);
            Array.Clear(mousePressedForStep);
            stepTouches.Clear();
        }
        else
        {
            // No step saw the last frame: keep only the ends it had, for the next step.
            for (int index = stepTouches.Count - 1; index >= 0; index--)
            {
                if (stepTouches[index].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) stepTouches.RemoveAt(index);
            }
        }
        stepTaken = false;
        ScrollDelta = Vector2.Zero;
        touches.Clear();
        touchesSetThisFrame = false;
        lastMousePosition = MousePosition;
        focusAtFrameStart = HasFocus;
        pointerHidden = false;
    }

    public void SetKey(KeyCode key, bool held)
    {
        int index = (int)key;
        if (keysHeld[index] == held) return;
        keysHeld[index] = held;
        if (held) keysPressedThisFrame[index] = true;
        else keysReleasedThisFrame[index] = true;
    }

    /// <summary>A press and release within one frame, as a script's key tap.</summary>
    public void TapKey(KeyCode key)
    {
        keysPressedThisFrame[(int)key] = true;
        keysReleasedThisFrame[(int)key] = true;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (mouseHeld[button] == held) return;
        mouseHeld[button] = held;
        if (held)
        {
            mousePressedThisFrame[button] = true;
            mousePressedForStep[button] = true;
        }
        else
        {
            mouseReleasedThisFrame[button] = true;
            mouseReleasedForStep[button] = true;
        }
    }

    /// <summary>Replaces the frame's touches (the backend's fingers, or the mouse as finger 0).</summary>
    public void SetTouches(ReadOnlySpan<Touch> frameTouches)
    {
        touchesSetThisFrame = true;
        touches.Clear();
        foreach (Touch touch in frameTouches)
        {
            touches.Add(touch);
            MergeStepTouch(touch);
        }
    }

    private void MergeStepTouch(Touch touch)
    {
        for (int index = 0; index < stepTouches.Count; index++)
        {
            if (stepTouches[index].fingerId != touch.fingerId) continue;
            // An end that no step has seen yet stays until one does.
            if (stepTouches[index].phase is TouchPhase.Ended or TouchPhase.Canceled) return;
            stepTouches[index] = touch;
            return;
        }
        stepTouches.Add(touch);
    }

    /// <summary>
    /// Without a touch screen, the left mouse button is finger 0 with the usual phases. Losing the
    /// focus in the middle of a press cancels it: the touch ends as cancelled and the game sees no
    /// release, so switching away is never a tap.
    /// </summary>
    internal void StandInMouseAsTouch()
    {
        if (touchesSetThisFrame) return;
        bool focusLost = focusAtFrameStart && !HasFocus;
        if (focusLost && (mouseHeldLastFrame[0] || mouseHeld[0]))
        {
            mouseHeld[0] = false;
            mousePressedThisFrame[0] = false;
            mouseReleasedThisFrame[0] = false;
            mousePressedForStep[0] = false;
            mouseReleasedForStep[0] = false;
            if (!mouseHeldLastFrame[0]) return;
            var canceled = new Touch { fingerId = 0, position = MousePosition, deltaPosition = MousePosition - lastMousePosition, phase = TouchPhase.Canceled };
            touches.Add(canceled);
            MergeStepTouch(canceled);
            return;
        }
        bool pressed = mousePressedThisFrame[0];
        bool released = mouseReleasedThisFrame[0];
        if (!pressed && !released && !mouseHeld[0]) return;
        Vector2 delta = MousePosition - lastMousePosition;
        TouchPhase phase = released ? TouchPhase.Ended
            : pressed ? TouchPhase.Began
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        var touch = new Touch { fingerId = 0, position = MousePosition, deltaPosition = delta, phase = phase };
        touches.Add(touch);
        MergeStepTouch(touch);
    }

    /// <summary>
    /// Keeps this frame's press of a finger from the game: a widget owns it. Finger 0 is also the
    /// left mouse button, which then reads as neither held, pressed nor released.
    /// </summary>
    internal void HidePointerFromGame(int fingerId)
    {
        RemoveFinger(touches, fingerId);
        RemoveFinger(stepTouches, fingerId);
        if (fingerId != 0) return;
        pointerHidden = true;
        mousePressedThisFrame[0] = false;
        mouseReleasedThisFrame[0] = false;
        mousePressedForStep[0] = false;
        mouseReleasedForStep[0] = false;
    }

    private static void RemoveFinger(List<Touch> list, int fingerId)
    {
        for (int index = list.Count - 1; index >= 0; index--)
        {
            if (list[index].fingerId == fingerId) list.RemoveAt(index);
        }
    }

    /// <summary>This frame's touches, whether or not a physics step is running.</summary>
    internal int FrameTouchCount => touches.Count;

    internal Touch FrameTouch(int index) => touches[index];

    public void PushJoystick(string name, Vector2 axes) => joystickPushes[name] = axes;

    public void ReleaseJoystick(string name) => joystickPushes.Remove(name);

    /// <summary>What keys, a gamepad or a script push the named on-screen joystick to this frame.</summary>
    public Vector2 JoystickPush(string name) => joystickPushes.TryGetValue(name, out Vector2 axes) ? axes : Vector2.Zero;

    public bool HasJoystickPush(string name) => joystickPushes.ContainsKey(name);

    internal void EndFixedStep()
    {
        if (stepTaken) return;
        stepTaken = true;
        Array.Clear(mouseReleasedForStep);
        Array.Clear(mousePressedForStep);
        stepTouches.Clear();
    }

    private static bool InStep => Runtime.CurrentOrNull?.Clock.InFixedStep == true;

    public bool GetKey(KeyCode key) => keysHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => keysPressedThisFrame[(int)key];
    public bool GetKeyUp(KeyCode key) => keysReleasedThisFrame[(int)key];
    public bool GetMouseButton(int button) => mouseHeld[button] && !(button == 0 && pointerHidden);

    public bool GetMouseButtonDown(int button) => InStep ? mousePressedForStep[button] : mousePressedThisFrame[button];

    public bool GetMouseButtonUp(int button) => InStep ? mouseReleasedForStep[button] : mouseReleasedThisFrame[button];

    public int TouchCount => InStep ? stepTouches.Count : touches.Count;

    public Touch GetTouch(int index) => InStep ? stepTouches[index] : touches[index];

    /// <summary>-1, 0 or 1 from the arrow keys and WASD; with no key held, the gamepad's left stick (-1 to 1).</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D, LeftStick.X),
        "Vertical" => Axis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W, LeftStick.Y),
        _ => throw new ArgumentException($"No input axis named '{name}'; there are \"Horizontal\" and \"Vertical\"."),
    };

    private float Axis(KeyCode negative, KeyCode negativeAlternative, KeyCode positive, KeyCode positiveAlternative, float stick)
    {
        bool down = GetKey(negative) || GetKey(negativeAlternative), up = GetKey(positive) || GetKey(positiveAlternative);
        if (!down && !up) return MathF.Abs(stick) > DesktopJoysticks.StickRest ? Math.Clamp(stick, -1f, 1f) : 0f;
        return (up ? 1f : 0f) - (down ? 1f : 0f);
    }
}
