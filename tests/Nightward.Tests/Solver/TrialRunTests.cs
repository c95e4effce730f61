/*
 * Checks what trials of the real stages report. The Play helper runs a script on a stage until its
 * TrialStop or an earlier ending, and the tests read the outcome's end, times, position and door
 * count. The survey test reads keys, doors and distances from StageSurvey instead, and the last
 * test gives StageSolver too little time. Trials and surveys within a test share one temporary
 * data folder, disposed after it.
 */
using System.Numerics;
using Nightward.Engine.Hosting;
using Nightward.Solver;
using Nightward.Tests.Data;
using Nightward.Tests.Level;

namespace Nightward.Tests.Solver;

/// <summary>Trials of the real stages: what a trial reports is what the game did.</summary>
public sealed class TrialRunTests : IDisposable
{
    private readonly TemporaryFolder dataFolder = new();

    public void Dispose() => dataFolder.Dispose();

    /// <summary>
    /// Wraps the stage number in a StageEntry and lends the trial this test's data folder.
    /// </summary>
    private TrialOutcome Play(int stage, IReadOnlyList<InputEvent> script, TrialStop stop) =>
        TrialRun.Play(new StageEntry { Stage = stage }, script, stop, dataFolder.Path);

    private static IReadOnlyList<InputEvent> Script(string name) => InputScript.Load(StageRun.ScriptPath(name));

    // The hand-made scripts tap nearer the picture's edges than the solver does.
    private static readonly TrialStop ToTheEnd = new(90f, null, 0f, TapsInView: false);

    [Fact]
    public void A_trial_tells_a_clear_from_a_catch_and_sees_the_key_taken()
    {
        TrialOutcome cleared = Play(1, Script("Stage_1.clear.json"), ToTheEnd);
        TrialOutcome caught = Play(1, Script("Stage_1.caught.json"), ToTheEnd);
        TrialOutcome withKey = Play(3, Script("Stage_3.solved.json"), ToTheEnd);
        // This script never takes the key, so the exit stays locked and only the 30 s limit ends
        // the trial. With no point to reach, running out of time is reported as Arrived.
        TrialOutcome withoutKey = Play(3, Script("Stage_3.nokey.json"), new TrialStop(30f, null, 0f, TapsInView: false));

        Assert.Equal(TrialEnd.Cleared, cleared.End);
        Assert.InRange(cleared.EndTime, 20f, 40f);
        Assert.True(cleared.ClosestZombie > 2f);
        Assert.Equal(TrialEnd.Caught, caught.End);
        Assert.NotNull(caught.NoticedAt);
        // The ordinary zombie catches within 2 units.
        Assert.True(caught.ClosestZombie < 2f, $"caught from {caught.ClosestZombie:0.00} units");
        Assert.Equal(TrialEnd.Cleared, withKey.End);
        Assert.Equal(1, withKey.UnlockedDoors);
        Assert.Equal(TrialEnd.Arrived, withoutKey.End);
        Assert.Equal(0, withoutKey.UnlockedDoors);
        Assert.Equal(30f, withoutKey.EndTime, 0.05f);
    }

    [Fact]
    public void A_trial_stops_when_the_player_gets_to_the_tap_and_a_tap_out_of_the_picture_is_refused()
    {
        var near = new Vector2(-10.5f, -4f);
        // With a point given, the trial goes on past 3.05 s until the player is within
        // ArriveRadius of it, which is why the end is expected between 4 and 7 s.
        TrialOutcome arrived = Play(1, [new InputEvent(3f, InputEventKind.Tap) { Point = near }], new TrialStop(3.05f, near, 20f));
        // TapsInView is left at its default here, unlike in ToTheEnd, and that is what lets the
        // trial refuse the tap. It ends at the latest when the tap is due at 3 s, without playing
        // on towards the point.
        TrialOutcome offScreen = Play(1, [new InputEvent(3f, InputEventKind.Tap) { Point = new Vector2(9.5f, -1.5f) }], new TrialStop(3.05f, new Vector2(9.5f, -1.5f), 40f));

        Assert.Equal(TrialEnd.Arrived, arrived.End);
        Assert.True(Vector2.Distance(arrived.Position, near) < TrialRun.ArriveRadius);
        // About 2.5 units at a walk, from wherever the walk-in left the player.
        Assert.InRange(arrived.EndTime, 4f, 7f);
        // The exit is 20 units east of the start: off the picture until the player is near.
        Assert.Equal(TrialEnd.OffScreen, offScreen.End);
        Assert.InRange(offScreen.EndTime, 2.9f, 3f);
    }

    [Fact]
    public void The_survey_finds_the_third_stages_key_for_its_locked_exit_door_and_no_key_in_the_first()
    {
        StageSurvey third = StageSurvey.Of(new StageEntry { Stage = 3 }, dataFolder.Path);
        StageSurvey first = StageSurvey.Of(new StageEntry { Stage = 1 }, dataFolder.Path);

        Assert.Equal("Stage_3", third.SceneName);
        Vector2 door = Assert.Single(third.LockedDoors);
        // Door is the index of the door the key opens among the locked doors, so with one of each
        // it must be 0.
        Assert.Equal(0, Assert.Single(third.Keys).Door);
        Assert.Single(third.Exits);
        // The west ward's zombie hunts the other patient, not the player.
        Assert.Equal(1, third.Hunters);
        Assert.True(third.Goals.NeedsKey(third.PlayerStart, unlocked: 0));
        Assert.False(third.Goals.NeedsKey(third.PlayerStart, unlocked: 1));
        // Locked, the way includes the detour by the key; unlocked, it goes straight to the exit.
        // The detour must cost more than 5 units.
        Assert.True(third.Goals.Remaining(third.PlayerStart, 0) > third.Goals.Remaining(third.PlayerStart, 1) + 5f);
        Assert.True(door.Y > third.PlayerStart.Y + 10f, "the locked door stands north, between the start and the exit");

        Assert.Empty(first.Keys);
        Assert.False(first.Goals.NeedsKey(first.PlayerStart, 0));
        Assert.InRange(first.Goals.Remaining(first.PlayerStart, 0), 20f, 35f);
    }

    [Fact]
    public void Out_of_budget_the_solver_says_it_found_nothing_and_why()
    {
        // A twentieth of a second is too short for a search of this stage, so Solve must return a
        // result that says so instead of throwing. Describe accepts such a result, while Script
        // throws, having no taps to write.
        var solver = new StageSolver(new StageEntry { Stage = 3 }, new SolverSettings { BudgetSeconds = 0.05f, Workers = 2 });

        SolveResult result = solver.Solve();

        Assert.False(result.Found);
        Assert.Contains("within the budget", result.Failure);
        Assert.StartsWith("No way through Stage_3 found", SolverCommand.Describe(result));
        Assert.Throws<InvalidOperationException>(() => SolverCommand.Script(result));
    }
}
