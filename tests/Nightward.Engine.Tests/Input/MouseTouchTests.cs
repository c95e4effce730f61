/*
 * Drives a test game frame by frame with scripted mouse input and checks the touch that the engine
 * derives from the left button. Each test sets fields on hand, the runtime's input backend, then
 * calls game.Frames so that TouchReader logs what its updates see. Observations per frame and per
 * physics step go into separate lists, which the assertions compare afterwards. Input must be
 * changed before the Frames call that is meant to see it.
 */
using System.Numerics;
using Nightward.Engine.Tests.UI;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.InputDevices;

public sealed class MouseTouchTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly HandInput hand = new();
    private readonly TouchReader reader;

    /// <summary>
    /// xUnit builds a new instance for each test, so the game, the input and the logs start fresh.
    /// </summary>
    public MouseTouchTests()
    {
        game.Runtime.InputBackend = hand;
        reader = new GameObject("Reader").AddComponent<TouchReader>();
    }

    public void Dispose() => game.Dispose();

    private sealed class TouchReader : Component
    {
        public readonly List<string> frames = new();
        public readonly List<string> steps = new();
        public readonly List<Vector2> deltas = new();

        protected override void Update()
        {
            // Returning here also skips the release check, so frames records "up" only while a
            // touch exists.
            if (Input.touchCount == 0) return;
            Touch touch = Input.GetTouch(0);
            frames.Add(touch.phase.ToString());
            deltas.Add(touch.deltaPosition);
            if (Input.GetMouseButtonUp(0)) frames.Add("up");
        }

        protected override void FixedUpdate()
        {
            if (Input.touchCount > 0) steps.Add(Input.GetTouch(0).phase.ToString());
            // Unlike in Update, the release is checked even without a touch, so a stray one would
            // show up in steps.
            if (Input.GetMouseButtonUp(0)) steps.Add("up");
        }
    }

    [Fact]
    public void The_left_button_is_finger_zero_beginning_moving_resting_and_ending()
    {
        hand.mouse = new Vector2(100, 100);
        game.Frames(1);
        hand.leftButton = true;
        game.Frames(1);
        hand.mouse = new Vector2(130, 90);
        game.Frames(1);
        game.Frames(1);
        hand.leftButton = false;
        game.Frames(1);
        game.Frames(1);

        Assert.Equal(new[] { "Began", "Moved", "Stationary", "Ended", "up" }, reader.frames);
        // deltas gets one entry per touch frame, so its indexes match frames up to the trailing
        // "up"; here 130 - 100 = 30 and 90 - 100 = -10.
        Assert.Equal(new Vector2(30, -10), reader.deltas[1]);
        Assert.Equal(Vector2.Zero, reader.deltas[2]);
    }

    [Fact]
    public void Losing_the_focus_mid_press_cancels_the_touch_and_is_never_a_release()
    {
        hand.mouse = new Vector2(400, 300);
        hand.leftButton = true;
        game.Frames(2);
        // The window loses the focus and the system lets go of the button in the same frame.
        hand.focused = false;
        hand.leftButton = false;
        game.Frames(1);
        game.Frames(2);

        Assert.Equal(new[] { "Began", "Stationary", "Canceled" }, reader.frames);
        Assert.DoesNotContain("up", reader.steps);
        Assert.DoesNotContain("Ended", reader.steps);

        // Back in focus, the next press is a fresh one.
        hand.focused = true;
        game.Frames(1);
        hand.leftButton = true;
        game.Frames(1);
        Assert.Equal("Began", reader.frames[^1]);
    }

    [Fact]
    public void A_button_under_a_press_cut_short_by_the_focus_is_not_clicked()
    {
        var clicks = new GameObject("Handlers").AddComponent<Clicks>();
        Canvas canvas = WidgetScene.Canvas();
        WidgetScene.Button("Resume", canvas.transform, new(300, 250), new(200, 100), clicks, nameof(Clicks.Resume));
        hand.mouse = new Vector2(400, 300);
        hand.leftButton = true;
        game.Frames(2);
        hand.focused = false;
        hand.leftButton = false;
        game.Frames(2);
        Assert.Empty(clicks.calls);
        Assert.False(WidgetPointer.IsPressOnWidget);
    }

    [Fact]
    public void A_tap_in_a_frame_without_a_physics_step_reaches_the_next_step()
    {
        hand.mouse = new Vector2(10, 10);
        hand.leftButton = true;
        game.Frames(1, 0.005f);
        hand.leftButton = false;
        game.Frames(1, 0.005f);
        // Two frames of 0.005 add up to 0.01, too little for a physics step, so press and release
        // are both waiting when the 0.02 frame runs one.
        Assert.Empty(reader.steps);
        game.Frames(1, 0.02f);
        Assert.Equal(new[] { "Ended", "up" }, reader.steps);
    }
}
