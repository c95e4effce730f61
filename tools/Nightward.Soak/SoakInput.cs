using Nightward.Engine.UI;

namespace Nightward.Soak;

/// <summary>
/// A restless player, from a seed: clicks and drags anywhere on the screen, taps and holds keys,
/// pushes the joysticks, leaves the window and comes back, pauses and resumes, and presses the
/// buttons on show, all but those that quit. One action starts every so often; held ones end by
/// themselves. The same seed gives the same hands.
/// </summary>
internal sealed class SoakInput : IInputBackend
{
    private static readonly KeyCode[] Keys =
    [
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.I, KeyCode.J, KeyCode.K, KeyCode.L,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.LeftShift,
        KeyCode.Space, KeyCode.Return, KeyCode.Escape, KeyCode.P, KeyCode.F3,
    ];
    private static readonly string[] Joysticks = [GameJoysticks.Move, GameJoysticks.Turn];

    private readonly Random random;
    private float nextAction;
    private float mouseReleaseAt = -1f;
    private bool dragging;
    private Vector2 dragFrom, dragTo;
    private float dragStart, dragEnd;
    private float focusBackAt = -1f;
    private readonly Dictionary<KeyCode, float> keysHeldUntil = new();
    private readonly Dictionary<string, float> joysticksHeldUntil = new();
    private readonly List<KeyCode> keysDone = new();
    private readonly List<string> joysticksDone = new();
    private readonly List<Button> buttons = new();

    public SoakInput(int seed) => random = new Random(seed);

    /// <summary>Buttons pressed so far.</summary>
    public int ButtonPresses { get; private set; }

    public void Poll(InputState state, Runtime runtime)
    {
        float now = runtime.Clock.UnscaledTime;
        EndHolds(state, now);
        if (now < nextAction) return;
        nextAction = now + Between(0.05f, 1.2f);
        int roll = random.Next(100);
        if (roll < 25) Click(state, runtime, now);
        else if (roll < 35) StartDrag(runtime, now);
        else if (roll < 55) PressKey(state, now);
        else if (roll < 70) PushJoystick(state, now);
        else if (roll < 74) LeaveWindow(state, now);
        else PressButton(runtime);
    }

    private void EndHolds(InputState state, float now)
    {
        if (mouseReleaseAt >= 0f && now >= mouseReleaseAt)
        {
            state.SetMouseButton(0, false);
            mouseReleaseAt = -1f;
        }
        if (dragging)
        {
            float progress = Math.Clamp((now - dragStart) / MathF.Max(dragEnd - dragStart, 1e-3f), 0f, 1f);
            state.MousePosition = Vector2.Lerp(dragFrom, dragTo, progress);
            state.SetMouseButton(0, progress < 1f);
            dragging = progress < 1f;
        }
        if (focusBackAt >= 0f && now >= focusBackAt)
        {
            state.HasFocus = true;
            focusBackAt = -1f;
        }
        foreach ((KeyCode key, float until) in keysHeldUntil)
        {
            if (now >= until) keysDone.Add(key);
        }
        foreach (KeyCode key in keysDone)
        {
            state.SetKey(key, false);
            keysHeldUntil.Remove(key);
        }
        keysDone.Clear();
        foreach ((string name, float until) in joysticksHeldUntil)
        {
            if (now >= until) joysticksDone.Add(name);
        }
        foreach (string name in joysticksDone)
        {
            state.ReleaseJoystick(name);
            joysticksHeldUntil.Remove(name);
        }
        joysticksDone.Clear();
    }

    private void Click(InputState state, Runtime runtime, float now)
    {
        if (dragging) return;
        state.MousePosition = AnywhereOn(runtime);
        state.SetMouseButton(0, true);
        // A quick tap lifts in the next frame; now and then a finger rests a while.
        mouseReleaseAt = now + (random.Next(4) == 0 ? Between(0.2f, 1.5f) : 0.001f);
    }

    private void StartDrag(Runtime runtime, float now)
    {
        if (dragging) return;
        dragging = true;
        mouseReleaseAt = -1f;
        dragFrom = AnywhereOn(runtime);
        dragTo = AnywhereOn(runtime);
        dragStart = now;
        dragEnd = now + Between(0.2f, 2.5f);
    }

    private void PressKey(InputState state, float now)
    {
        KeyCode key = Keys[random.Next(Keys.Length)];
        // The back key quits on the title and the map: like the quit button, it is left alone there.
        if (key == KeyCode.Escape && BackKeyQuitsHere()) return;
        state.SetKey(key, true);
        // Escape and P are pressed and let go, as a player pauses; the rest are held a while.
        float hold = key is KeyCode.Escape or KeyCode.P or KeyCode.F3 ? 0.001f : Between(0.1f, 3f);
        keysHeldUntil[key] = now + hold;
    }

    private void PushJoystick(InputState state, float now)
    {
        string name = Joysticks[random.Next(Joysticks.Length)];
        var axes = new Vector2(Between(-1f, 1f), Between(-1f, 1f));
        state.PushJoystick(name, axes);
        joysticksHeldUntil[name] = now + Between(0.2f, 4f);
    }

    private void LeaveWindow(InputState state, float now)
    {
        if (focusBackAt >= 0f) return;
        state.HasFocus = false;
        focusBackAt = now + Between(0.02f, 3f);
    }

    private void PressButton(Runtime runtime)
    {
        buttons.Clear();
        foreach (Button button in GameObject.FindObjectsOfType<Button>())
        {
            if (button.interactable && button.isActiveAndEnabled && !Quits(button)) buttons.Add(button);
        }
        if (buttons.Count == 0) return;
        buttons[random.Next(buttons.Count)].Press();
        ButtonPresses++;
    }

    private static bool BackKeyQuitsHere() =>
        GameObject.FindObjectOfType<Nightward.Flow.BackKeyQuits>() != null || GameObject.FindObjectOfType<Nightward.StageSelect.StageSelectMap>() != null;

    /// <summary>A button bound to an operation that ends the game.</summary>
    private static bool Quits(Button button) =>
        button.onClick.Any(action => action.method.Contains("Quit", StringComparison.OrdinalIgnoreCase) || action.method == "Popup");

    private Vector2 AnywhereOn(Runtime runtime) =>
        new(Between(0f, runtime.Screen.Width), Between(0f, runtime.Screen.Height));

    private float Between(float least, float most) => least + (float)random.NextDouble() * (most - least);
}
