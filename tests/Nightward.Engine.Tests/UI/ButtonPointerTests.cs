/*
 * Feeds a hand-driven pointer into the engine and checks which widget operations run, how buttons
 * change state and what the game's own code still sees. Press and Release set the pointer and
 * button and then run one frame each, because input is only noticed when a frame runs; Click puts
 * a held frame between them. Clicks collects the names of the operations called, and FloorReader
 * collects the input that reaches ordinary components. A button placed at (100, 100) with size
 * (200, 80) covers x 100 to 300 and y 100 to 180.
 */
using System.Numerics;
using Nightward.Engine.Tests.InputDevices;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.UI;

public sealed class ButtonPointerTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly HandInput hand = new();
    private readonly Clicks clicks;
    private readonly Canvas canvas;

    /// <summary>
    /// The input backend is set before any frame runs, and the handler component exists before the
    /// buttons that bind to it.
    /// </summary>
    public ButtonPointerTests()
    {
        game.Runtime.InputBackend = hand;
        clicks = new GameObject("Handlers").AddComponent<Clicks>();
        canvas = WidgetScene.Canvas();
    }

    public void Dispose() => game.Dispose();

    /// <summary>What the game's own code sees of the pointer: per frame and per physics step.</summary>
    private sealed class FloorReader : Component
    {
        public readonly List<string> seen = new();

        /// <summary>
        /// The order of these checks fixes the order of entries within a frame: a press frame gives
        /// "down", "held", "Began".
        /// </summary>
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) seen.Add("down");
            if (Input.GetMouseButton(0)) seen.Add("held");
            if (Input.GetMouseButtonUp(0)) seen.Add("up");
            if (Input.touchCount > 0) seen.Add(Input.GetTouch(0).phase.ToString());
        }

        /// <summary>
        /// Physics steps log a release under its own name, so the list shows both that a step saw
        /// it and where it fell relative to Update.
        /// </summary>
        protected override void FixedUpdate()
        {
            if (Input.GetMouseButtonUp(0)) seen.Add("step up");
        }
    }

    private void Press(Vector2 at)
    {
        hand.mouse = at;
        hand.leftButton = true;
        game.Frames(1);
    }

    private void Release(Vector2 at)
    {
        hand.mouse = at;
        hand.leftButton = false;
        game.Frames(1);
    }

    private void Click(Vector2 at)
    {
        Press(at);
        game.Frames(1);
        Release(at);
    }

    [Fact]
    public void A_click_calls_the_bound_operation_once_when_the_button_is_released()
    {
        WidgetScene.Button("PauseButton", canvas.transform, new(100, 100), new(200, 80), clicks, nameof(Clicks.Pause));
        Press(new(150, 120));
        game.Frames(2);
        // Three frames with the button down have passed by now, and holding alone must not call
        // the operation.
        Assert.Empty(clicks.calls);
        Release(new(160, 130));
        Assert.Equal(new[] { "Pause" }, clicks.calls);
        // Further frames after the release must not repeat the call.
        game.Frames(3);
        Assert.Single(clicks.calls);
    }

    [Theory]
    [InlineData(50f, 50f, 50f, 50f, true)]     // pressed and released beside the button
    [InlineData(150f, 120f, 500f, 400f, true)] // pressed on it, dragged off before the release
    [InlineData(500f, 400f, 150f, 120f, true)] // pressed elsewhere, released on it
    [InlineData(150f, 120f, 150f, 120f, false)] // a proper click on a button that is switched off
    public void Only_a_press_that_begins_and_ends_on_an_interactable_button_clicks_it(float pressX, float pressY, float releaseX, float releaseY, bool interactable)
    {
        Button button = WidgetScene.Button("PauseButton", canvas.transform, new(100, 100), new(200, 80), clicks, nameof(Clicks.Pause));
        button.interactable = interactable;
        Press(new(pressX, pressY));
        // The pointer moves for a full frame with the button still down, so the second and third
        // rows are real drags and not jumps at the moment of release.
        hand.mouse = new Vector2(releaseX, releaseY);
        game.Frames(1);
        Release(new(releaseX, releaseY));
        Assert.Empty(clicks.calls);
    }

    /// <summary>
    /// Under covers x 100 to 300, Over 150 to 350 and LaterSibling 300 to 400, so x = 120, 200 and
    /// 320 pick out the three cases.
    /// </summary>
    [Fact]
    public void The_top_most_widget_takes_the_press_and_a_panel_without_a_button_stops_it()
    {
        Canvas pauseCanvas = WidgetScene.Canvas("PauseCanvas", sortingOrder: 5);
        WidgetScene.Button("Under", canvas.transform, new(100, 100), new(200, 80), clicks, nameof(Clicks.Pause));
        WidgetScene.Button("Over", pauseCanvas.transform, new(150, 100), new(200, 80), clicks, nameof(Clicks.Resume));
        WidgetScene.Button("LaterSibling", pauseCanvas.transform, new(300, 100), new(100, 80), clicks, nameof(Clicks.Begin));
        Image label = WidgetScene.Image("Glass", pauseCanvas.transform, new(0, 0), new(1280, 720));
        // Glass is the last child and covers everything, so it would take each click below if it
        // were still a target.
        label.raycastTarget = false;

        Click(new(120, 120));   // only the lower button is here
        Click(new(200, 120));   // both buttons: the higher canvas wins
        Click(new(320, 120));   // two buttons of one canvas: the later child wins
        Assert.Equal(new[] { "Pause", "Resume", "Begin" }, clicks.calls);

        // The same full cover, this time left as a target: it has no operation of its own, yet the
        // count stays at 3 because it takes the press from Over.
        WidgetScene.Image("Blocker", pauseCanvas.transform, new(0, 0), new(1280, 720));
        Click(new(200, 120));
        Assert.Equal(3, clicks.calls.Count);
    }

    [Fact]
    public void Buttons_work_and_light_up_while_the_game_is_paused()
    {
        Button resume = WidgetScene.Button("ResumeButton", canvas.transform, new(100, 100), new(200, 80), clicks, nameof(Clicks.Resume));
        resume.fadeDuration = 0.2f;
        Time.timeScale = 0f;
        hand.mouse = new Vector2(150, 120);
        // Three frames are 0.1 s, half of the 0.2 s fade, so the state has changed but the tint
        // has not arrived. Five more make about 0.27 s and finish it, although the time scale is
        // 0.
        game.Frames(3);
        Assert.Equal(ButtonState.Highlighted, resume.State);
        Assert.NotEqual(resume.highlightedColor, resume.targetGraphic!.ButtonTint);
        game.Frames(5);
        Assert.Equal(resume.highlightedColor, resume.targetGraphic.ButtonTint);

        Press(new(150, 120));
        Assert.Equal(ButtonState.Pressed, resume.State);
        Release(new(150, 120));
        Assert.Equal(new[] { "Resume" }, clicks.calls);
        // The pointer is still on the button after the release, so it returns to Highlighted and
        // not to Normal.
        Assert.Equal(ButtonState.Highlighted, resume.State);

        hand.mouse = new Vector2(900, 600);
        game.Frames(10);
        Assert.Equal(ButtonState.Normal, resume.State);
        Assert.Equal(Color.white, resume.targetGraphic.DisplayColor);
    }

    [Fact]
    public void A_press_on_a_widget_is_kept_from_the_game_and_a_press_elsewhere_is_not()
    {
        var reader = new GameObject("Player").AddComponent<FloorReader>();
        WidgetScene.Button("PauseButton", canvas.transform, new(100, 100), new(200, 80), clicks, nameof(Clicks.Pause));

        Click(new(150, 120));
        game.Frames(2);
        Assert.Equal(new[] { "Pause" }, clicks.calls);
        // The whole click, from press to release, is withheld from the component, including the
        // touch made from the mouse.
        Assert.Empty(reader.seen);
        Assert.False(WidgetPointer.IsPressOnWidget);

        Click(new(700, 500));
        // This extra frame adds no entry to the expected list: "up" and "Ended" last for one frame
        // only.
        game.Frames(1);
        // The release frame runs its physics step before its update.
        Assert.Equal(new[] { "down", "held", "Began", "held", "Stationary", "step up", "up", "Ended" }, reader.seen);
    }

    /// <summary>
    /// The two flags are independent: one follows the pointer's present place, the other keeps
    /// where the press began until the release. A plain image counts as a widget here, with no
    /// button needed.
    /// </summary>
    [Fact]
    public void The_pointer_reports_whether_it_is_over_a_widget_and_whether_the_press_began_on_one()
    {
        WidgetScene.Image("Panel", canvas.transform, new(100, 100), new(200, 200));
        hand.mouse = new Vector2(150, 150);
        game.Frames(1);
        Assert.True(WidgetPointer.IsPointerOverWidget);
        Assert.False(WidgetPointer.IsPressOnWidget);
        Press(new(150, 150));
        Assert.True(WidgetPointer.IsPressOnWidget);
        hand.mouse = new Vector2(800, 600);
        game.Frames(1);
        Assert.False(WidgetPointer.IsPointerOverWidget);
        Assert.True(WidgetPointer.IsPressOnWidget);
        Release(new(800, 600));
        Assert.False(WidgetPointer.IsPressOnWidget);
    }
}
