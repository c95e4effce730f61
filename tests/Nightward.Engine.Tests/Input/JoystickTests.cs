/*
 * Checks what the on-screen joysticks report when they are moved by a mouse drag, by keys, by
 * gamepad sticks or by a script. The constructor puts a HandInput in as the backend, and tests
 * change its fields between frames; some wrap it in KeysAndSticks or replace it with
 * ScriptedInput. NewJoystick builds the control on a canvas. Results are read from the joystick
 * itself, or through the static Joystick in a StepReader, which keeps the values of the latest
 * physics step.
 */
using System.Numerics;
using Nightward.Engine.Hosting;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.InputDevices;

public sealed class JoystickTests : IDisposable
{
    private const string Move = "MoveController";
    private const string Turn = "TurnController";
    /// <summary>
    /// The order matters: the left stick and the walking keys drive the first name, the right stick
    /// and the turning keys the second.
    /// </summary>
    private static readonly DesktopJoysticks DesktopKeys = new(Move, Turn);

    private readonly TestGame game = new();
    private readonly HandInput hand = new();

    public JoystickTests() => game.Runtime.InputBackend = hand;

    public void Dispose() => game.Dispose();

    /// <summary>A joystick 200 reference pixels across, its centre at (200, 500) on the reference screen.</summary>
    private static OnScreenJoystick NewJoystick(string name)
    {
        var canvas = new GameObject("Controls").AddComponent<Canvas>();
        var stick = new GameObject(name);
        stick.transform.SetParent(canvas.transform, false);
        UIRect rect = stick.AddComponent<UIRect>();
        // With anchors and pivot at zero, anchoredPosition places the rectangle's corner. The
        // centre is then (100 + 200 / 2, 400 + 200 / 2) = (200, 500), and the radius 100.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(100, 400);
        rect.sizeDelta = new Vector2(200, 200);
        return stick.AddComponent<OnScreenJoystick>();
    }

    /// <summary>Reads the move joystick in every physics step, as the player does.</summary>
    private sealed class StepReader : Component
    {
        public Vector2 axes;
        public float distance;

        /// <summary>
        /// Keeps only the latest reading, so a test must let a physics step pass before it looks.
        /// </summary>
        protected override void FixedUpdate()
        {
            axes = Joystick.Axes(Move);
            distance = Joystick.Distance(Move);
        }
    }

    // Pointer offset from the centre in window pixels (radius 100) → axes and distance.
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(0f, -100f, 0f, 1f, 1f)]           // dragged up: +vertical
    [InlineData(0f, 300f, 0f, -1f, 1f)]           // dragged far down: held at the rim
    [InlineData(60f, 80f, 0.6f, -0.8f, 1f)]
    [InlineData(5f, -5f, 0f, 0f, 0f)]             // inside the dead zone
    [InlineData(70f, 5f, 0.7f, 0f, 0.70178f)]     // one axis in the dead zone, the distance still counts it
    public void Dragging_the_knob_gives_its_offset_over_the_radius_with_a_dead_zone(float dx, float dy, float horizontal, float vertical, float distance)
    {
        NewJoystick(Move);
        var reader = new GameObject("Player").AddComponent<StepReader>();
        // The press lands on the centre and gets a frame of its own, so the joystick is held
        // before the pointer moves away.
        hand.mouse = new Vector2(200, 500);
        hand.leftButton = true;
        game.Frames(1);
        hand.mouse += new Vector2(dx, dy);
        game.Frames(2);
        Assert.Equal(horizontal, reader.axes.X, 4);
        // Window Y grows downwards but the vertical axis upwards, so the sign turns: an offset of
        // (60, 80) gives 0.6 and -0.8. An offset of 300 is cut to the radius and gives -1.
        Assert.Equal(vertical, reader.axes.Y, 4);
        // The distance comes from the offset before an axis is set to zero: (70, 5) gives the root
        // of 0.7² + 0.05², about 0.70178. With both axes in the dead zone it is 0 and not 0.0707.
        Assert.Equal(distance, reader.distance, 4);

        hand.leftButton = false;
        game.Frames(2);
        Assert.Equal(Vector2.Zero, reader.axes);
        Assert.Equal(0f, reader.distance);
    }

    [Fact]
    public void A_drag_that_begins_off_the_base_does_not_move_the_knob()
    {
        OnScreenJoystick stick = NewJoystick(Move);
        // 300 pixels from the centre, far outside the radius of 100.
        hand.mouse = new Vector2(500, 500);
        hand.leftButton = true;
        game.Frames(1);
        // Now 20 pixels from the centre, which would read as 0.2 if the drag had taken hold on its
        // way in.
        hand.mouse = new Vector2(220, 500);
        game.Frames(2);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void A_missing_or_hidden_joystick_reads_as_zero_whatever_pushes_it()
    {
        hand.pushes[Move] = new Vector2(1f, 0f);
        game.Frames(1);
        // The push is there but no joystick is, and the reading is zero instead of an error.
        Assert.Equal(Vector2.Zero, Joystick.Axes(Move));
        Assert.Equal(0f, Joystick.Distance(Move));
        Assert.Null(OnScreenJoystick.Find(Move));

        OnScreenJoystick stick = NewJoystick(Move);
        game.Frames(1);
        Assert.Equal(new Vector2(1f, 0f), Joystick.Axes(Move));
        Assert.Same(stick, OnScreenJoystick.Find(Move));

        // Hides the canvas, not the joystick itself. The readings below must be zero at once, with
        // no frame in between and the push still set.
        stick.transform.Parent!.gameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, Joystick.Axes(Move));
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    // Keys held → the move joystick's axes and distance. Walking stays at 0.8 (not beyond), Shift runs.
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 0.8f, 0.8f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -0.8f, 0.8f)]
    [InlineData(new[] { KeyCode.A, KeyCode.W }, -0.565685f, 0.565685f, 0.8f)]
    [InlineData(new[] { KeyCode.D, KeyCode.S }, 0.565685f, -0.565685f, 0.8f)]
    [InlineData(new[] { KeyCode.D, KeyCode.LeftShift }, 1f, 0f, 1f)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.RightShift }, 0.707107f, 0.707107f, 1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f, 0f)]
    [InlineData(new[] { KeyCode.I }, 0f, 0f, 0f)]
    public void Keys_push_the_move_joystick_walking_or_running(KeyCode[] keys, float horizontal, float vertical, float distance)
    {
        NewJoystick(Move);
        var reader = new GameObject("Player").AddComponent<StepReader>();
        // Both sticks are at zero, so only the keys can move the joystick here.
        game.Runtime.InputBackend = new KeysAndSticks(hand, Vector2.Zero, Vector2.Zero);
        foreach (KeyCode key in keys) hand.keys.Add(key);
        game.Frames(2);
        // Two keys at right angles share the length: walking diagonally gives 0.8 * 0.707107 =
        // 0.565685 on each axis, and opposite keys cancel out.
        Assert.Equal(horizontal, reader.axes.X, 4);
        Assert.Equal(vertical, reader.axes.Y, 4);
        Assert.Equal(distance, reader.distance, 4);
        // Checked without a tolerance, because the comparison to four places would let 0.80001
        // pass, and anything above 0.8 counts as running.
        Assert.True(reader.distance <= 0.8f || keys.Contains(KeyCode.LeftShift) || keys.Contains(KeyCode.RightShift),
            $"a walking push must not read as running: {reader.distance:R}");
    }

    [Fact]
    public void Turning_keys_push_the_turn_joystick_and_gamepad_sticks_push_when_no_key_is_held()
    {
        OnScreenJoystick move = NewJoystick(Move);
        OnScreenJoystick turn = NewJoystick(Turn);
        // The left stick is a little off its centre, as a stick at rest can be. The right one is
        // pushed, but must give way as long as the L key is held.
        var backend = new KeysAndSticks(hand, new Vector2(0.05f, 0.05f), new Vector2(0f, -0.9f));
        game.Runtime.InputBackend = backend;
        hand.keys.Add(KeyCode.L);
        game.Frames(1);
        Assert.Equal(new Vector2(1f, 0f), turn.Axes);
        Assert.Equal(Vector2.Zero, move.Axes);  // a stick at rest pushes nothing

        hand.keys.Clear();
        backend.left = new Vector2(0.6f, 0.8f);
        game.Frames(1);
        // With the key let go, the right stick's push comes through unchanged.
        Assert.Equal(new Vector2(0f, -0.9f), turn.Axes);
        Assert.Equal(0.6f, move.Horizontal, 5);
        Assert.Equal(0.8f, move.Vertical, 5);
        // (0.6, 0.8) has the length 1, so a stick can run without Shift.
        Assert.True(move.Distance > 0.8f, "a stick pushed all the way runs");
    }

    [Fact]
    public void A_scripted_push_holds_the_joystick_until_its_end()
    {
        OnScreenJoystick move = NewJoystick(Move);
        game.Runtime.InputBackend = new ScriptedInput(InputScript.Parse("""[{"t": 0.1, "joystick": "MoveController", "x": 0.3, "y": -1, "until": 0.5}]"""));
        game.Frames(2);
        Assert.Equal(Vector2.Zero, move.Axes);
        game.Frames(3);
        // The script's (0.3, -1) is longer than 1 and is brought back to the rim: its length is
        // the root of 1.09, about 1.04403, and 1 / 1.04403 = 0.957826 scales both axes.
        Assert.Equal(0.3f * 0.957826f, move.Horizontal, 4);
        Assert.Equal(-0.957826f, move.Vertical, 4);
        Assert.Equal(1f, move.Distance, 4);
        game.Frames(12);
        // These frames go past 0.5 s, after which the joystick returns to zero by itself.
        Assert.Equal(Vector2.Zero, move.Axes);
    }

    /// <summary>The desktop's keys and sticks on top of the hand input.</summary>
    private sealed class KeysAndSticks(HandInput hand, Vector2 left, Vector2 right) : IInputBackend
    {
        /// <summary>
        /// In this initializer the right-hand left is the constructor's parameter, while Poll reads
        /// the field. A test can therefore move the left stick later, but the right one stays as it
        /// was given.
        /// </summary>
        public Vector2 left = left;

        public void Poll(InputState state, Runtime runtime)
        {
            // The hand input goes first, because the keys it sets in state are what DesktopKeys
            // then turns into pushes.
            hand.Poll(state, runtime);
            DesktopKeys.Push(state, left, right);
        }
    }
}
