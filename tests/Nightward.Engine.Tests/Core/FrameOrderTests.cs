/*
 * Pins down the order of work within one frame and how physics steps, game time, activation and
 * destruction fit into it. Each test builds objects in its own TestGame, drives it frame by frame
 * and compares the journal that Recorder components write to, with entries such as "r.Update".
 * Tests clear the journal once setup is done so that only the frames under study are compared. The
 * fixed step is 0.02 s, which the expected step counts build on.
 */
using System.Collections;
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly List<string> journal;

    public FrameOrderTests() => journal = Recorder.JournalOf(game.Runtime);

    public void Dispose() => game.Dispose();

    private sealed class SequenceNoter : Component
    {
        public List<string>? notes;

        protected override void Start() => StartSequence(Every());

        private IEnumerator Every()
        {
            while (true)
            {
                // Noted before the yield, so every resumption adds exactly one entry, including
                // the first run inside StartSequence.
                notes!.Add("sequence");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_frame_runs_start_fixed_steps_updates_sequences_and_late_updates_in_that_order()
    {
        var gameObject = new GameObject("Probe");
        gameObject.AddComponent<Recorder>().label = "r";
        gameObject.AddComponent<SequenceNoter>().notes = journal;
        // Adding a component to an active object wakes it at once, so the waking entries are
        // dropped before the frame is measured.
        journal.Clear();

        // 0.04 s of frame: two physics steps of 0.02 s. Start comes first; a sequence started
        // there runs its first step at once and its next one a frame later, after the updates.
        game.Runtime.Frame(0.04f);
        Assert.Equal(new[] { "r.Start", "sequence", "r.FixedUpdate", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);
        journal.Clear();
        game.Runtime.Frame(0.04f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.FixedUpdate", "r.Update", "sequence", "r.LateUpdate" }, journal);
    }

    /// <summary>
    /// A frame of 0.01 s is shorter than one step and gives none, and 0.1 s gives five. One second
    /// would make fifty steps but still gives five, which is the cap.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(1f, 5)]
    public void Physics_steps_follow_the_scaled_time_and_are_capped(float frameTime, int steps)
    {
        new GameObject("Probe").AddComponent<Recorder>().label = "r";
        // A frame of zero length gets Start out of the way without adding time towards a physics
        // step, so the count below comes from the measured frame alone.
        game.Frames(1, 0f);
        journal.Clear();
        // Raised above the longest row of 1 s, so that the limit on steps is what gets tested and
        // not a limit on the frame time.
        game.Runtime.Clock.MaximumDeltaTime = 10f;
        game.Runtime.Frame(frameTime);
        Assert.Equal(steps, journal.Count(entry => entry == "r.FixedUpdate"));
    }

    [Fact]
    public void Frames_of_a_thirtieth_of_a_second_alternate_one_and_two_steps()
    {
        new GameObject("Probe").AddComponent<Recorder>().label = "r";
        var perFrame = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            journal.Clear();
            game.Runtime.Frame(TestGame.FrameTime);
            perFrame.Add(journal.Count(entry => entry == "r.FixedUpdate"));
        }
        // Six frames of a thirtieth make 0.2 s, which is ten steps of 0.02 s. That is 1.67 steps a
        // frame, so single frames must vary between one and two.
        Assert.Equal(10, perFrame.Sum());
        Assert.All(perFrame, steps => Assert.InRange(steps, 1, 2));
    }

    [Fact]
    public void A_new_scene_steps_physics_as_from_a_fresh_start_wherever_the_last_scene_left_off()
    {
        // The builder runs again on each load, so every load of Ward has a fresh recorder.
        game.AddScene("Ward", () => new GameObject("Probe").AddComponent<Recorder>().label = "r");
        List<int> StepsOfFirstFrames()
        {
            var perFrame = new List<int>();
            for (int frame = 0; frame < 3; frame++)
            {
                journal.Clear();
                game.Runtime.Frame(TestGame.FrameTime);
                perFrame.Add(journal.Count(entry => entry == "r.FixedUpdate"));
            }
            return perFrame;
        }

        game.Runtime.Scenes.LoadSceneNow("Ward");
        // These three frames make 0.1 s, exactly five steps, and leave no remainder. Without one
        // more frame the second load would begin in line with the steps anyway, and the comparison
        // would prove nothing.
        List<int> fromTheStart = StepsOfFirstFrames();
        // A thirtieth of a second more leaves the steps a third of a step out of line with the frames.
        game.Frames(1);
        game.Runtime.Scenes.LoadSceneNow("Ward");
        Assert.Equal(fromTheStart, StepsOfFirstFrames());
        // Three frames after the load are again five whole steps, so both clocks should meet. The
        // 4 is the number of decimal places compared, which leaves room for rounding in the float
        // sums.
        Assert.Equal(game.Runtime.Clock.Time, game.Runtime.Clock.FixedTime, 4);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_game_time_but_not_real_time()
    {
        new GameObject("Probe").AddComponent<Recorder>().label = "r";
        game.Frames(3);
        float before = Time.time;
        Time.timeScale = 0f;
        journal.Clear();
        game.Frames(10);
        Assert.DoesNotContain("r.FixedUpdate", journal);
        Assert.Contains("r.Update", journal);
        // Exact equality is right here, because each of the ten frames adds a delta of exactly
        // zero.
        Assert.Equal(before, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledTime > before);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_only_when_it_is_activated()
    {
        var gameObject = new GameObject("Sleeper");
        gameObject.SetActive(false);
        gameObject.AddComponent<Recorder>().label = "r";
        game.Frames(2);
        Assert.Empty(journal);

        gameObject.SetActive(true);
        // Both calls happen inside SetActive, before any frame runs; Start still waits for the
        // next frame and so becomes the third entry.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        game.Frames(1);
        Assert.Equal("r.Start", journal[2]);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_brings_them_back()
    {
        var recorder = new GameObject("Probe").AddComponent<Recorder>();
        recorder.label = "r";
        game.Frames(1);
        recorder.enabled = false;
        Assert.Equal("r.OnDisable", journal[^1]);
        journal.Clear();
        game.Frames(3);
        Assert.Empty(journal);
        recorder.enabled = true;
        game.Frames(1);
        Assert.Equal("r.OnEnable", journal[0]);
        // Start already ran in the first frame and is not repeated when the component is enabled
        // again; only OnEnable is.
        Assert.DoesNotContain("r.Start", journal);
        Assert.Contains("r.Update", journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var gameObject = new GameObject("Doomed");
        gameObject.AddComponent<Recorder>().label = "r";
        game.Frames(1);
        GameObject.Destroy(gameObject);
        // Destroy only records the request. Until the frame ends the object is intact and can
        // still be found by name.
        Assert.False(gameObject.IsDestroyed);
        Assert.Same(gameObject, GameObject.Find("Doomed"));
        game.Frames(1);
        Assert.True(gameObject.IsDestroyed);
        Assert.Null(GameObject.Find("Doomed"));
        // Only the tail is compared, because the doomed object still gets its updates in this last
        // frame.
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, journal.TakeLast(2));
    }

    [Fact]
    public void The_picture_comes_after_late_update_and_before_the_scene_load_and_the_destruction_asked_for()
    {
        game.AddScene("Empty", () => { });
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(0, 10, 0);
        // The eye hangs ten units above the origin and is pitched 90 degrees to look straight down
        // at the crate. If the crate were out of view, WillRender would not be expected.
        eye.transform.rotation = QuaternionMath.Euler(new Vector3(90, 0, 0));
        eye.AddComponent<Camera>();
        var crate = new GameObject("Crate");
        crate.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Cube();
        crate.AddComponent<MeshRenderer>();
        crate.AddComponent<Recorder>().label = "r";
        game.Frames(1);
        Assert.Contains("r.WillRender", journal);
        journal.Clear();

        GameObject.Destroy(crate);
        SceneManager.LoadScene("Empty");
        game.Frames(1);

        // The crate is still drawn in the frame that removes it. Both the Destroy and the scene
        // change would end it, yet OnDisable and OnDestroy come once each. Fixed steps are
        // filtered out, since their number depends on time left over from the frame before.
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.WillRender", "r.OnDisable", "r.OnDestroy" }, journal.Where(entry => entry != "r.FixedUpdate"));
        Assert.Equal("Empty", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_delayed_destroy_waits_game_time()
    {
        var gameObject = new GameObject("Key");
        game.Frames(1);
        GameObject.Destroy(gameObject, 1.2f);
        // 1.1 s falls short of the 1.2 s delay and the 0.2 s below takes it to 1.3 s, leaving a
        // tenth on either side for whole frames.
        game.Seconds(1.1f);
        Assert.False(gameObject.IsDestroyed);
        game.Seconds(0.2f);
        Assert.True(gameObject.IsDestroyed);
    }
}
