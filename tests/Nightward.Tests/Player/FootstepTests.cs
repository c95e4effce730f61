using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Hosting;
using Nightward.Engine.Rendering;
using Nightward.Player;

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
        Assert.True(stage.Steering.isRunning);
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
        Transform left = stage.Footsteps.leftPrint!.transform;
        Transform right = stage.Footsteps.rightPrint!.transform;
        float lastRightOffset = float.NaN, lastLeftOffset = float.NaN;
        for (int frame = 0; frame < 150; frame++)
        {
            bool rightsTurn = !stage.Footsteps.leftFootsTurn;
            float timer = stage.Footsteps.sinceBeat;
            stage.Frames(1);
            bool stillSameTurn = rightsTurn == !stage.Footsteps.leftFootsTurn;
            if (rightsTurn && stillSameTurn && timer > 0.45f) lastRightOffset = right.position.Z - stage.Position.Z;
            if (!rightsTurn && stillSameTurn && timer > 0.45f) lastLeftOffset = left.position.Z - stage.Position.Z;
        }
        Assert.Equal(-0.3f, lastRightOffset, 2);
        Assert.Equal(0f, lastLeftOffset, 2);
        Assert.Equal(0f, left.position.Y, 3);
        // Both lie flat and point along the walk.
        Assert.Equal(1f, right.up.X, 2);
        Assert.Equal(1f, right.forward.Y * -1f, 2);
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
            if (!stage.Steering.isMoving) arrival = stage.Runtime.Clock.Time;
        }
        Assert.True(arrival > 0f, "the player never arrived");
        stage.Seconds(1.5f);
        List<SoundRecord> after = StepSounds(stage, before).Skip(atArrival).ToList();
        Assert.Equal(2, after.Count);
        Assert.All(after, sound => Assert.Equal(0.5f, sound.Volume));
        Assert.InRange(after[1].Time - after[0].Time, 0.28f, 0.34f);
        Assert.False(stage.Footsteps.stopStepDue);
        Assert.False(stage.Footsteps.closingStepRunning);
        Assert.Equal(0, stage.PlayerObject.GetComponent<Animator>()!.GetInteger("PlayerAniStatus"));

        // The prints end side by side, 0.3 apart across the track, neither ahead of the other.
        Vector3 left = stage.Footsteps.leftPrint!.transform.position;
        Vector3 right = stage.Footsteps.rightPrint!.transform.position;
        Assert.Equal(0.3f, MathF.Abs(left.Z - right.Z), 1);
        Assert.Equal(left.X, right.X, 1);
    }

    // The trail lays a print each beat, left of the track and right of it in turn, and one more
    // beside the newest when the player stops; three prints a foot make it reuse the oldest.
    [Theory]
    [InlineData(false, 0.58f)]
    [InlineData(true, 0.33f * 2.6f)]
    public void The_trail_lays_a_print_each_beat_beside_the_track_and_a_last_one_beside_the_newest(bool run, float stride)
    {
        using var stage = new PlayerStage();
        GameObject trailObject = stage.Place("FootprintTrail", Vector3.Zero);
        FootprintTrail trail = trailObject.GetComponent<FootprintTrail>()!;
        trail.printsPerFoot = 3;
        stage.PastStart();
        Vector3 start = stage.Position;
        stage.Click(start.X + 7f, start.Z);   // walking east: the right hand side is -z
        if (run) stage.Click(start.X + 7f, start.Z);
        var laid = new List<(Transform print, Vector3 at)>();
        for (int frame = 0; frame < 30 * 9; frame++)
        {
            Transform? before = trail.newest;
            stage.Frames(1);
            if (trail.newest != before) laid.Add((trail.newest!, trail.newest!.position));
        }
        Assert.False(stage.Steering.isMoving);

        // The walk east, once the start walk's prints are behind: alternate feet 0.1 either side of the track.
        var walk = laid.Where(entry => entry.at.X > start.X + 0.3f).SkipLast(1).ToList();
        Assert.True(walk.Count >= 6, $"{walk.Count} prints on the walk");
        for (int index = 0; index < walk.Count; index++)
        {
            bool left = walk[index].print.gameObject.name.StartsWith("Left");
            if (index > 0) Assert.NotEqual(left, walk[index - 1].print.gameObject.name.StartsWith("Left"));
            Assert.Equal(start.Z + (left ? 0.1f : -0.1f), walk[index].at.Z, 1);
            Assert.Equal(0f, walk[index].at.Y, 3);
        }
        // One print a beat: on average a beat's travel apart (the prints land on whole physics steps and frames).
        float meanStride = (walk[^1].at.X - walk[0].at.X) / (walk.Count - 1);
        Assert.InRange(meanStride, stride - 0.06f, stride + 0.06f);
        // The last print comes up beside the newest, 0.2 across its way.
        (Transform closing, Vector3 closingAt) = laid[^1];
        Vector3 newest = laid[^2].at;
        Assert.Equal(newest.X, closingAt.X, 2);
        Assert.Equal(0.2f, MathF.Abs(closingAt.Z - newest.Z), 2);
        Assert.Equal(laid[^2].print.rotation, closing.rotation);
        // Six prints in all, the oldest laid again: the trail keeps the newest six.
        List<SpriteRenderer> shown = trailObject.GetComponentsInChildren<SpriteRenderer>().Where(renderer => renderer.enabled).ToList();
        Assert.Equal(6, shown.Count);
        Assert.Equal(laid[^7].print, laid[^1].print);
    }
}
