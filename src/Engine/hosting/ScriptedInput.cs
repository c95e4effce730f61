/*
 * Plays a list of timed input events into the input state, one Poll per frame. Poll first lifts
 * what the last frame tapped, then advances drags and joystick pushes still in progress, and only
 * then begins the events that have come due. Begin applies an event and, when it lasts longer than
 * a moment, leaves it in the release fields or the holding list for later polls to finish. Floor
 * points go through the main camera, and button presses skip the pointer and call the button
 * directly.
 */
using System.Numerics;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.Engine.Hosting;

/// <summary>
/// Feeds an input script into the game, frame by frame. Times count the run's seconds, which are
/// game seconds for as long as the game is not paused (so a script can still resume a pause).
/// A tap presses in one frame and lifts in the next, as a quick finger would.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    /// <summary>
    /// Must be in ascending time order: Poll stops at the first event that is not yet due, so an
    /// earlier one behind it would wait.
    /// </summary>
    private readonly IReadOnlyList<InputEvent> events;
    private readonly List<InputEvent> holding = new();
    private int next;
    private bool releaseMouseNextFrame;
    private readonly List<KeyCode> releaseKeysNextFrame = new();

    public ScriptedInput(IReadOnlyList<InputEvent> events) => this.events = events;

    public void Poll(InputState state, Runtime runtime)
    {
        float now = runtime.Clock.UnscaledTime;
        // Releases come before new events because the input state ignores setting a button to the
        // value it already has: a tap due right after another would otherwise register no new
        // press.
        if (releaseMouseNextFrame)
        {
            state.SetMouseButton(0, false);
            releaseMouseNextFrame = false;
        }
        foreach (KeyCode key in releaseKeysNextFrame) state.SetKey(key, false);
        releaseKeysNextFrame.Clear();

        // Runs before new events begin, so a drag or push started in this poll is first advanced
        // in the next one and lasts into the next frame even if its duration is zero.
        ContinueHolds(state, now);
        // The small tolerance absorbs float error in the summed clock: an event at 0.5 begins at
        // 0.49995 instead of a frame late. A long frame begins all the events it has passed, in
        // list order.
        while (next < events.Count && events[next].Time <= now + 1e-4f)
        {
            Begin(events[next], state, runtime);
            next++;
        }
    }

    private void Begin(InputEvent input, InputState state, Runtime runtime)
    {
        switch (input.Kind)
        {
            case InputEventKind.Tap:
                state.MousePosition = FloorToScreen(input.Point, input);
                state.SetMouseButton(0, true);
                releaseMouseNextFrame = true;
                break;
            case InputEventKind.Click:
                state.MousePosition = ScaleFromReference(input.Point, runtime);
                state.SetMouseButton(0, true);
                releaseMouseNextFrame = true;
                break;
            case InputEventKind.Drag:
                state.MousePosition = FloorToScreen(input.Point, input);
                state.SetMouseButton(0, true);
                holding.Add(input);
                break;
            case InputEventKind.Key:
                state.SetKey(input.Key, true);
                releaseKeysNextFrame.Add(input.Key);
                break;
            // Stays held until a KeyUp event for the same key; nothing releases it on its own.
            case InputEventKind.KeyDown:
                state.SetKey(input.Key, true);
                break;
            case InputEventKind.KeyUp:
                state.SetKey(input.Key, false);
                break;
            case InputEventKind.Joystick:
                state.PushJoystick(input.Name, input.Axes);
                holding.Add(input);
                break;
            case InputEventKind.Press:
                PressButton(input);
                break;
            case InputEventKind.Focus:
                state.HasFocus = input.Focused;
                break;
        }
    }

    private void ContinueHolds(InputState state, float now)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int index = holding.Count - 1; index >= 0; index--)
        {
            InputEvent held = holding[index];
            bool over = now + 1e-4f >= held.Until;
            if (held.Kind == InputEventKind.Drag)
            {
                // The floor on the span avoids dividing by zero when a drag ends at the moment it
                // starts.
                float span = MathF.Max(held.Until - held.Time, 1e-4f);
                float progress = Mathf.Clamp01((now - held.Time) / span);
                // Interpolates on the floor and projects again each frame, so the pointer keeps to
                // the floor path even if the camera moves. A drag from t=2 to t=4 is a quarter
                // along at 2.5. The position is set before the button lifts, so the release lands
                // at the end point.
                state.MousePosition = FloorToScreen(VectorMath.LerpUnclamped(held.Point, held.EndPoint, progress), held);
                if (over) state.SetMouseButton(0, false);
            }
            else if (held.Kind == InputEventKind.Joystick)
            {
                if (over) state.ReleaseJoystick(held.Name);
                else state.PushJoystick(held.Name, held.Axes);
            }
            if (over) holding.RemoveAt(index);
        }
    }

    private static Vector2 FloorToScreen(Vector2 floor, InputEvent input)
    {
        Camera camera = Camera.main
            ?? throw new InputScriptException($"Input script at t={input.Time}: a {input.Kind.ToString().ToLowerInvariant()} on the floor needs a main camera in the scene.");
        // The script's second coordinate is the world's z; the floor is the plane y = 0.
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(floor.X, 0f, floor.Y));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Clicks are given on a 1280×720 screen and land on the same spot at any size.</summary>
    private static Vector2 ScaleFromReference(Vector2 point, Runtime runtime) =>
        new(point.X * runtime.Screen.Width / ScreenSize.ReferenceWidth, point.Y * runtime.Screen.Height / ScreenSize.ReferenceHeight);

    private static void PressButton(InputEvent input)
    {
        string name = input.Name;
        GameObject target = GameObject.Find(name)
            ?? throw new InputScriptException($"Input script at t={input.Time}: no active object named '{name}' to press.");
        Button button = target.GetComponent<Button>()
            ?? throw new InputScriptException($"Input script at t={input.Time}: the object '{name}' has no button to press.");
        button.Press();
    }
}
