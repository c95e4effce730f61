/*
 * Runs sequences, which are IEnumerator methods that yield their waits, through simulated frames
 * and checks when their steps come, what ends them and which operations allocate nothing. The
 * methods of Stepper write into its lists and counters; a test starts one, moves the game on with
 * Frames or Seconds, and compares what was written. A sequence runs up to its first yield inside
 * StartSequence, so the expected counts include one step before any frame has passed.
 */
using System.Collections;

namespace Nightward.Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Stepper : Component
    {
        public readonly List<string> steps = new();

        public IEnumerator WaitingGameTime()
        {
            steps.Add("first");
            yield return Wait.Seconds(0.5f);
            steps.Add("after 0.5 s");
            // Yielding null waits for the next frame, whatever its length.
            yield return null;
            steps.Add("next frame");
        }

        public IEnumerator WaitingRealTime()
        {
            yield return Wait.RealSeconds(0.2f);
            steps.Add("real");
        }

        public readonly List<float> times = new();

        public IEnumerator OnATimeline()
        {
            // The timeline begins when the body first runs, which is inside StartSequence, so the
            // first entry in times equals the start noted by the test.
            var timeline = Timeline.StartingNow();
            times.Add(Time.time);
            // This array is made before the first yield, so it falls outside the stretch in which
            // the test counts bytes. The list of times also gets its storage there: its first Add
            // makes room for four entries, and exactly four are added. A fifth would grow the list
            // and break the zero-byte check.
            foreach (float second in new[] { 0.1f, 0.2f, 0.3f })
            {
                yield return timeline.At(second);
                times.Add(Time.time);
            }
        }

        public readonly List<int> tickFrames = new();
        /// <summary>Starts a ticking of this many seconds in the next physics step, as a zombie's look does.</summary>
        public float tickInNextStep;

        protected override void FixedUpdate()
        {
            // Zero or less means nothing is asked for. Setting the field back to zero below makes
            // one request start one ticking, not one in each physics step.
            if (tickInNextStep <= 0f) return;
            StartSequence(TickingEvery(tickInNextStep));
            tickInNextStep = 0f;
        }

        public IEnumerator TickingEvery(float seconds)
        {
            // One wait object is yielded again and again, so it must count afresh each time it is
            // yielded.
            WaitSeconds wait = Wait.Seconds(seconds);
            while (true)
            {
                tickFrames.Add(Runtime.Current.Clock.FrameCount);
                yield return wait;
            }
        }

        /// <summary>
        /// Counting in an int allocates nothing, which the zero-byte check on starting a sequence
        /// relies on.
        /// </summary>
        public int counted;

        public IEnumerator CountingFrames()
        {
            while (true)
            {
                counted++;
                yield return null;
            }
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                steps.Add("tick");
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    private Stepper NewStepper()
    {
        var stepper = new GameObject("Stepper").AddComponent<Stepper>();
        // Lets a frame pass first, so the object's creation is over before a test starts counting.
        game.Frames(1);
        return stepper;
    }

    [Fact]
    public void The_first_step_runs_at_once_and_the_rest_after_game_time()
    {
        Stepper stepper = NewStepper();
        stepper.StartSequence(stepper.WaitingGameTime());
        Assert.Equal(new[] { "first" }, stepper.steps);
        game.Seconds(0.4f);
        Assert.Single(stepper.steps);
        // The two stretches add up to just 0.5 s. The step must come in the frame that reaches it,
        // even though summed frame times are not exact.
        game.Seconds(0.1f);
        Assert.Equal("after 0.5 s", stepper.steps[^1]);
        game.Frames(1);
        Assert.Equal("next frame", stepper.steps[^1]);
    }

    [Theory]
    [InlineData(0f, 30, 0.1f)]
    [InlineData(123.4f, 30, 0.1f)]
    [InlineData(456.7f, 50, 0.1f)]
    [InlineData(123.4f, 60, 0.3f)]
    [InlineData(3600f, 30, 0.3f)]
    [InlineData(3600f, 60, 0.1f)]
    public void A_wait_lasts_as_many_frames_late_in_a_long_run_as_at_its_start(float secondsPlayed, int fps, float seconds)
    {
        Stepper stepper = NewStepper();
        // Plays the earlier part of the run first: 3600 s at 60 frames a second is 216000 frames.
        // Near 3600 neighbouring floats lie about 0.00024 apart, so a careless comparison of times
        // could add or drop a frame there.
        game.Frames((int)(secondsPlayed * fps), 1f / fps);
        // Each wait ends on a frame at its rate: ending on a frame, it must not slip to the next one.
        // (The first wait began in a physics step, so it is counted from the first tick in a frame.)
        stepper.tickInNextStep = seconds;
        game.Frames((int)(9.1f * fps), 1f / fps);
        // Ticks in frames 10, 13, 16 and 19 give the gaps 3 and 3: the tick at 10 is skipped, and
        // each later one is paired with its successor.
        int[] gaps = stepper.tickFrames.Skip(1).Zip(stepper.tickFrames.Skip(2), (earlier, later) => later - earlier).ToArray();
        // Rounded because the product need not come out whole in floats: 0.1 s at 30 frames a
        // second is 3 frames, 0.3 s at 60 is 18.
        Assert.Equal(Enumerable.Repeat((int)MathF.Round(seconds * fps), gaps.Length), gaps);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_but_real_time_waits_run_on()
    {
        Stepper stepper = NewStepper();
        Time.timeScale = 0f;
        stepper.StartSequence(stepper.WaitingGameTime());
        stepper.StartSequence(stepper.WaitingRealTime());
        game.Seconds(3f);
        Assert.Equal(new[] { "first", "real" }, stepper.steps);
        Time.timeScale = 1f;
        // The wait used up nothing during the pause, so the full 0.5 s of game time is still
        // needed.
        game.Seconds(0.5f);
        Assert.Contains("after 0.5 s", stepper.steps);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_sequences()
    {
        Stepper stepper = NewStepper();
        stepper.StartSequence(stepper.Forever());
        game.Seconds(0.2f);
        int ticks = stepper.steps.Count;
        stepper.gameObject.SetActive(false);
        // Switched back on with no frame in between: the sequence must have ended at the
        // deactivation and must not take up again.
        stepper.gameObject.SetActive(true);
        game.Seconds(0.5f);
        Assert.Equal(ticks, stepper.steps.Count);
    }

    [Fact]
    public void Deactivating_a_parent_ends_the_sequences_of_its_children()
    {
        var parent = new GameObject("Parent");
        Stepper stepper = NewStepper();
        stepper.transform.SetParent(parent.transform);
        stepper.StartSequence(stepper.Forever());
        parent.SetActive(false);
        parent.SetActive(true);
        // Counted after the switching, so the step made inside StartSequence is included and any
        // later tick shows as a difference.
        int ticks = stepper.steps.Count;
        game.Seconds(0.5f);
        Assert.Equal(ticks, stepper.steps.Count);
    }

    [Fact]
    public void Disabling_the_component_does_not_end_its_sequences()
    {
        Stepper stepper = NewStepper();
        stepper.StartSequence(stepper.Forever());
        stepper.enabled = false;
        game.Seconds(0.5f);
        // One tick at the start and one every 0.1 s make 6 in 0.5 s; one more or less is allowed
        // for where the frames fall.
        Assert.InRange(stepper.steps.Count, 5, 7);
    }

    [Fact]
    public void Destroying_the_object_ends_its_sequences_and_stop_ends_one()
    {
        Stepper stepper = NewStepper();
        Sequence stopped = stepper.StartSequence(stepper.Forever());
        stopped.Stop();
        game.Seconds(0.3f);
        // The single entry is the step that ran inside StartSequence, before Stop was called.
        Assert.Single(stepper.steps);

        stepper.StartSequence(stepper.Forever());
        GameObject.Destroy(stepper.gameObject);
        game.Seconds(0.5f);
        // One first step from each of the two sequences, and nothing after the destruction.
        Assert.Equal(2, stepper.steps.Count);
        Assert.Equal(0, game.Runtime.Sequences.RunningCount);
    }

    [Fact]
    public void A_timeline_counts_its_waits_from_its_start_so_uneven_frames_do_not_push_later_steps_back_and_its_waits_make_nothing()
    {
        Stepper stepper = NewStepper();
        float start = Time.time;
        stepper.StartSequence(stepper.OnATimeline());
        // Taken after the start, so that only the waits are measured. The count is per thread,
        // which leaves out tests running on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(8, frameTime: 0.07f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each step comes in the first frame at or after its second: 0.14, 0.21, 0.35 (waits chained
        // from step to step would give 0.14, 0.28, 0.42).
        Assert.Equal(new[] { 0f, 0.14f, 0.21f, 0.35f }, stepper.times.Select(time => MathF.Round(time - start, 3)));
    }

    [Fact]
    public void A_sequence_made_ahead_waits_unstarted_then_runs_from_its_start_once_and_makes_nothing_starting()
    {
        Stepper stepper = NewStepper();
        Sequence made = stepper.MakeSequence(stepper.CountingFrames());
        game.Seconds(1f);
        Assert.Equal(0, stepper.counted);
        Assert.False(made.IsRunning);

        long before = GC.GetAllocatedBytesForCurrentThread();
        stepper.StartSequence(made);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(1, stepper.counted);
        Assert.True(made.IsRunning);
        game.Frames(1);
        // Read again after one frame, so what follows claims only the steady pace of one step a
        // frame.
        int counted = stepper.counted;
        game.Frames(3);
        Assert.Equal(counted + 3, stepper.counted);
        // The sequence is still running here, and a second start is refused.
        Assert.Throws<InvalidOperationException>(() => stepper.StartSequence(made));
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay()
    {
        Stepper stepper = NewStepper();
        int calls = 0;
        stepper.Invoke(() => calls++, 0.3f);
        game.Seconds(0.2f);
        Assert.Equal(0, calls);
        // 1.2 s in all is four times the delay, so a call that repeated would show up.
        game.Seconds(1f);
        Assert.Equal(1, calls);
    }
}
