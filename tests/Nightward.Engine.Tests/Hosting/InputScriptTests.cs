/*
 * Follows JSON input scripts from their text to what the game sees of them. InputScript.Parse
 * checks the text, ScriptedInput plays the events as the game's InputBackend, and game.Frames
 * moves the time on. Pointer notes clicks and keys once a frame in Update, while StepTaps counts
 * releases in FixedUpdate, which keeps a different pace. Faults in the text come out of Parse, but
 * a button that is missing from the scene comes out only when its event is played.
 */
using System.Numerics;
using Nightward.Engine.Hosting;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.Hosting;

public sealed class InputScriptTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("""{"t": 1}""", "expected a list of events")]
    [InlineData("""[{"t": 1}]""", "no action")]
    [InlineData("""[{"tap": [1, 2]}]""", "needs a time")]
    [InlineData("""[{"t": -1, "tap": [1, 2]}]""", "must not be negative")]
    [InlineData("""[{"t": 1, "tap": [1]}]""", "takes two numbers")]
    [InlineData("""[{"t": 1, "drag": [[0, 0], [1, 1]]}]""", "needs \"until\"")]
    [InlineData("""[{"t": 2, "joystick": "MoveController", "x": 1, "until": 1}]""", "comes before")]
    [InlineData("""[{"t": 1, "key": "Hyper"}]""", "unknown key")]
    [InlineData("""[{"t": 1, "focus": "no"}]""", "true or false")]
    [InlineData("""[{"t": 1, "wave": true}]""", "no action")]
    public void A_faulty_script_names_the_event_and_the_problem(string json, string problem)
    {
        // The second argument gives the script a name, which must come back in the message beside
        // the problem.
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "script.json"));
        Assert.Contains("script.json", error.Message);
        Assert.Contains(problem, error.Message);
    }

    private sealed class Pointer : Component
    {
        /// <summary>
        /// Keeps the frame number with each entry, so a test can check how far apart two events
        /// came and not just their order.
        /// </summary>
        public readonly List<(int frame, string what, Vector3 where)> seen = new();

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) seen.Add((Time.frameCount, "down", Input.mousePosition));
            if (Input.GetMouseButtonUp(0)) seen.Add((Time.frameCount, "up", Input.mousePosition));
            if (Input.GetKeyDown(KeyCode.Escape)) seen.Add((Time.frameCount, "escape", Vector3.Zero));
        }

        public void Pressed() => seen.Add((Time.frameCount, "pressed", Vector3.Zero));
    }

    /// <summary>
    /// Stands 14 above the origin and is pitched 90 degrees to look straight down. A tap is given
    /// as a floor point, and a camera is needed to turn it into a place on the screen.
    /// </summary>
    private static Camera TopDownCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cameraObject.transform.position = new Vector3(0, 14, 0);
        cameraObject.transform.rotation = QuaternionMath.Euler(90, 0, 0);
        return cameraObject.AddComponent<Camera>();
    }

    [Fact]
    public void A_tap_presses_over_the_floor_point_in_one_frame_and_lifts_in_the_next()
    {
        Camera camera = TopDownCamera();
        var pointer = new GameObject("Pointer").AddComponent<Pointer>();
        game.Runtime.InputBackend = new ScriptedInput(InputScript.Parse("""[{"t": 0.1, "tap": [3, -2]}, {"t": 0.2, "key": "Escape"}]"""));
        game.Frames(10);

        Assert.Equal(new[] { "down", "up", "escape" }, pointer.seen.Select(entry => entry.what));
        // The press and the release need a frame each: both in one frame would leave no change of
        // the button to see.
        Assert.Equal(pointer.seen[0].frame + 1, pointer.seen[1].frame);
        Ray ray = camera.ScreenPointToRay(pointer.seen[0].where);
        // Goes along the ray to the height zero: origin.Y + d * direction.Y = 0 gives d = origin.Y
        // / -direction.Y. From 14 up and straight down that is 14. The ray must point downwards
        // for this to hold.
        Vector3 floor = ray.GetPoint(ray.origin.Y / -ray.direction.Y);
        Assert.True(Vector3.Distance(new Vector3(3, 0, -2), floor) < 1e-3f, $"the tap landed at {floor}");
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(3, 0, -2));
        // The window's centre is (640, 360). The point at z = -2 lies below it and has the larger
        // Y, so screen Y grows downwards.
        Assert.True(screen.X > 640 && screen.Y > 360, "x to the right of and z below the centre of a camera looking down with forward +z up the screen");
    }

    [Fact]
    public void A_press_clicks_the_named_button_and_a_joystick_push_holds_until_its_end()
    {
        var pointer = new GameObject("Pointer").AddComponent<Pointer>();
        var button = new GameObject("StartButton").AddComponent<Button>();
        // The button finds its method by name; nameof keeps the text in step if Pressed is
        // renamed.
        button.onClick.Add(new ButtonAction { target = pointer, method = nameof(Pointer.Pressed) });
        game.Runtime.InputBackend = new ScriptedInput(InputScript.Parse(
            """[{"t": 0.1, "press": "StartButton"}, {"t": 0.1, "joystick": "MoveController", "x": 1, "y": 0.5, "until": 0.3}]"""));
        game.Frames(5);
        Assert.Contains(pointer.seen, entry => entry.what == "pressed");
        // Both events have the time 0.1, so this also shows that one does not hold up the other.
        Assert.Equal(new Vector2(1, 0.5f), game.Runtime.Input.JoystickPush("MoveController"));
        game.Frames(10);
        // Past 0.3 s the push must be gone altogether, not left behind as a push of zero.
        Assert.False(game.Runtime.Input.HasJoystickPush("MoveController"));
    }

    [Fact]
    public void Pressing_a_button_that_is_not_there_stops_the_run()
    {
        game.Runtime.InputBackend = new ScriptedInput(InputScript.Parse("""[{"t": 0, "press": "Ghost"}]"""));
        // Parse accepts the script, since only the running scene can tell whether there is a
        // button of that name. The exception passes out through game.Frames and ends the run.
        var error = Assert.Throws<InputScriptException>(() => game.Frames(2));
        Assert.Contains("'Ghost'", error.Message);
    }

    private sealed class StepTaps : Component
    {
        public int releases;

        protected override void FixedUpdate()
        {
            // A frame can hold several physics steps or none. A release that simply lasted one
            // frame could be counted twice in a long frame and missed in a short one.
            if (Input.GetMouseButtonUp(0)) releases++;
        }
    }

    [Theory]
    [InlineData(0.04f)]
    [InlineData(0.01f)]
    [InlineData(1f / 30f)]
    public void A_release_is_seen_by_exactly_one_physics_step_whatever_the_frame_length(float frameTime)
    {
        var taps = new GameObject("Taps").AddComponent<StepTaps>();
        game.Runtime.InputBackend = new ScriptedInput(InputScript.Parse("""[{"t": 0.1, "click": [100, 100]}]"""));
        // Even at 0.01 s a frame this plays 0.6 s, well past the click at 0.1 s, and leaves steps
        // enough for a second count to show.
        for (int frame = 0; frame < 60; frame++) game.Runtime.Frame(frameTime);
        Assert.Equal(1, taps.releases);
    }

    [Fact]
    public void A_release_while_paused_is_not_kept_for_the_first_step_after_the_pause()
    {
        var taps = new GameObject("Taps").AddComponent<StepTaps>();
        game.Runtime.InputBackend = new ScriptedInput(InputScript.Parse("""[{"t": 0.5, "click": [100, 100]}]"""));
        game.Frames(10);
        // The release comes while time stands still and no physics step can take it. It has to
        // lapse then; kept until time runs again, it would reach the game as a click made after
        // the pause.
        Time.timeScale = 0f;
        game.Frames(10);
        Time.timeScale = 1f;
        game.Frames(10);
        Assert.Equal(0, taps.releases);
    }
}
