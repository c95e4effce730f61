using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Hosting;

namespace Nightward.Tests.Player;

public sealed class FootstepTests
{
    private static readonly string[] Steps = Enumerable.Range(1, 12).Select(number => $"footstep{number}").ToArray();

    private static List<SoundRecord> StepSounds(PlayerStage stage, int from = 0) =>
        stage.Audio.Sounds.Skip(from).Where(sound => Steps.Contains(sound.Clip)).ToList();

    [Fact]
    public void Walking_steps_start_with_clip_7_at_half_volume_and_cycle_through_6_to_9()
    {
        using var stage = new PlayerStage();
        stage.Seconds(2.1f);
        stage.Click(0f, 4f);   // behind the wall: a long walk
        stage.Seconds(3.5f);
        List<SoundRecord> sounds = StepSounds(stage);
        Assert.True(sounds.Count >= 5, $"{sounds.Count} steps");
        Assert.Equal(["footstep8", "footstep9", "footstep10", "footstep7", "footstep8"], sounds.Take(5).Select(sound => sound.Clip));
        Assert.All(sounds, sound => Assert.Equal(0.5f, sound.Volume));
        // A beat every 0.6 s while walking.
        Assert.Equal(0.6f, sounds[2].Time - sounds[1].Time, 1);
        Assert.Equal(1, stage.PlayerObject.GetComponent<Animator>()!.GetInteger("PlayerAniStatus"));
    }

    [Fact]
    public void Running_steps_start_with_clip_1_at_full_volume_every_0_4_seconds()
    {
        using var stage = new PlayerStage();
        stage.Seconds(2.05f);
        // Two quick taps right after the start, before the start walk's first beat.
        stage.Click(0f, 4f);
        stage.Click(0f, 4f);
        Assert.True(stage.Player.isRunState);
        stage.Seconds(1.5f);
        List<SoundRecord> sounds = StepSounds(stage);
        Assert.Equal(["footstep2", "footstep3", "footstep4"], sounds.Take(3).Select(sound => sound.Clip));
        Assert.All(sounds.Take(3), sound => Assert.Equal(1f, sound.Volume));
        Assert.Equal(0.4f, sounds[2].Time - sounds[1].Time, 1);
        Assert.Equal(2, stage.PlayerObject.GetComponent<Animator>()!.GetInteger("PlayerAniStatus"));
    }

    [Fact]
    public void The_left_print_follows_the_track_and_the_right_print_settles_0_3_units_to_its_right()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        Vector3 start = stage.Position;
        stage.Click(start.X + 7f, start.Z);   // walking east: the right hand side is -z
        Transform left = stage.Player.leftPrints[0].transform;
        Transform right = stage.Player.rightPrints[0].transform;
        float lastRightOffset = float.NaN, lastLeftOffset = float.NaN;
        for (int frame = 0; frame < 150; frame++)
        {
            bool rightsTurn = stage.Player.leftFootStepCount != stage.Player.rightFootStepCount;
            float timer = stage.Player.timer;
            stage.Frames(1);
            bool stillSameTurn = rightsTurn == (stage.Player.leftFootStepCount != stage.Player.rightFootStepCount);
            if (rightsTurn && stillSameTurn && timer > 0.45f) lastRightOffset = right.position.Z - stage.Position.Z;
            if (!rightsTurn && stillSameTurn && timer > 0.45f) lastLeftOffset = left.position.Z - stage.Position.Z;
        }
        Assert.Equal(-0.3f, lastRightOffset, 2);
        Assert.Equal(0f, lastLeftOffset, 2);
        Assert.Equal(0f, left.position.Y, 3);
        // Both lie flat and point along the walk.
        Assert.Equal(1f, right.up.X, 2);
        Assert.Equal(1f, right.forward.Y * -1f, 2);
        Assert.Equal(90f, stage.Player.footPrintRotationEuler.X);
    }

    [Fact]
    public void Stopping_sounds_two_more_walking_steps_and_draws_the_trailing_print_up_beside_the_other()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        Vector3 start = stage.Position;
        stage.Click(start.X + 2f, start.Z);
        stage.Frames(2);
        // Running there: arrival clears running in the same step, so the stop still walks.
        stage.Click(start.X + 2f, start.Z);
        int before = stage.Audio.Sounds.Count;
        float arrival = -1f;
        int atArrival = 0;
        for (int frame = 0; frame < 120 && arrival < 0f; frame++)
        {
            atArrival = StepSounds(stage, before).Count;
            stage.Frames(1);
            if (!stage.Player.isMoveState) arrival = stage.Runtime.Clock.Time;
        }
        Assert.True(arrival > 0f, "the player never arrived");
        stage.Seconds(1.5f);
        List<SoundRecord> after = StepSounds(stage, before).Skip(atArrival).ToList();
        Assert.Equal(2, after.Count);
        Assert.All(after, sound => Assert.Equal(0.5f, sound.Volume));
        Assert.InRange(after[1].Time - after[0].Time, 0.28f, 0.34f);
        Assert.False(stage.Player.moveStartIs);
        Assert.False(stage.Player.moveLastIs);
        Assert.Equal(0, stage.PlayerObject.GetComponent<Animator>()!.GetInteger("PlayerAniStatus"));

        // The prints end side by side, 0.3 apart across the track, neither ahead of the other.
        Vector3 left = stage.Player.leftPrints[0].transform.position;
        Vector3 right = stage.Player.rightPrints[0].transform.position;
        Assert.Equal(0.3f, MathF.Abs(left.Z - right.Z), 1);
        Assert.Equal(left.X, right.X, 1);
    }

    [Fact]
    public void The_trail_variant_lays_separate_prints_and_keeps_at_most_thirty()
    {
        using var stage = new PlayerStage();
        stage.PastStart();
        var player = stage.Player;
        player.isMoveState = true;
        int before = StepSounds(stage).Count;
        for (int beat = 0; beat < 40; beat++)
        {
            player.timer = 1f;
            player.TrailStep();
        }
        Assert.Equal(30, player.footPrintList.Count);
        player.timer = 1f;
        player.TrailClosingStep();
        Assert.Equal(30, player.footPrintList.Count);
        Assert.False(player.moveStartIs);
        Assert.Equal(41, StepSounds(stage).Count - before);
        // Each new print is laid where the player stands, the closing one beside the newest.
        Assert.Equal(0f, player.footPrintList[^1].transform.position.Y, 3);
    }
}
