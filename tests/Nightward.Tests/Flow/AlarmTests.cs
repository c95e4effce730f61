/*
 * Checks how the distance to the nearest zombie drives the alarm beat, its volume and the red
 * heartbeat overlay. Each test enters a stage, sets distances by moving or copying zombies, lets
 * time run and reads the recorded sounds, the controller and the fader. The alarm stays silent for
 * the first four seconds, so the tests that measure it run past that point first.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Hosting;

namespace Nightward.Tests.Flow;

public sealed class AlarmTests
{
    /// <summary>
    /// Moves the stage's own player and zombie after entering, leaving them exactly this far apart
    /// along x. The caller owns the returned harness and disposes of it.
    /// </summary>
    private static GameHarness StageWithZombieAt(float distance)
    {
        var game = new GameHarness();
        game.Enter(2);
        game.Player.transform.position = Vector3.Zero;
        game.Zombie.transform.position = new Vector3(distance, 0f, 0f);
        return game;
    }

    /// <summary>
    /// Each band includes its far edge: at 6 the beat still comes every 0.6 seconds, at 6.01 every
    /// 1.2; 9 and 9.01 part the next two in the same way.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.6f, 1.0f, 1.5f)]
    [InlineData(6f, 0.6f, 1.0f, 1.5f)]
    [InlineData(6.01f, 1.2f, 0.8f, 1.0f)]
    [InlineData(9f, 1.2f, 0.8f, 1.0f)]
    [InlineData(9.01f, 1.6f, 0.6f, 0.5f)]
    [InlineData(10.99f, 1.6f, 0.6f, 0.5f)]
    public void The_alarm_beats_by_band_of_the_nearest_zombies_distance(float distance, float beatAfter, float volume, float heartbeatSpeed)
    {
        using GameHarness game = StageWithZombieAt(distance);
        game.Seconds(4f);
        Assert.Empty(game.Sounds("alarmBeat"));
        game.Frames(2);
        float alarmFrom = game.Runtime.Clock.Time;

        game.Seconds(6f);

        SoundRecord[] beats = game.Sounds("alarmBeat").ToArray();
        Assert.True(beats.Length >= 2, $"{beats.Length} beats");
        Assert.All(beats, beat => Assert.Equal((volume, true, "GameController"), (beat.Volume, beat.OneShot, beat.Object)));
        // The first beat comes a full interval after the alarm begins, not at once. Its start is
        // known to within a few frames, hence the slack; the gap between beats may only run late.
        float slack = 3f * game.FrameTime;
        Assert.InRange(beats[0].Time - alarmFrom, beatAfter - slack, beatAfter + slack);
        Assert.InRange(beats[1].Time - beats[0].Time, beatAfter - 0.001f, beatAfter + 2f * game.FrameTime);
        Assert.Equal(heartbeatSpeed, game.Fader.heartBitSpeed);
        Assert.True(game.FaderImage.enabled);
    }

    /// <summary>
    /// The limit of 11 itself counts as out of range, whereas 10.99 still beats.
    /// </summary>
    [Theory]
    [InlineData(11f)]
    [InlineData(20f)]
    public void At_the_alert_distance_or_beyond_there_is_no_alarm_and_the_heartbeat_is_off(float distance)
    {
        using GameHarness game = StageWithZombieAt(distance);

        game.Seconds(8f);

        Assert.Empty(game.Sounds("alarmBeat"));
        Assert.False(game.FaderImage.enabled);
        Assert.Equal(0f, game.FaderImage.color.a);
        Assert.Equal(0f, game.Controller.alertTimer);
    }

    [Fact]
    public void The_nearest_of_several_zombies_sets_the_band()
    {
        using GameHarness game = StageWithZombieAt(10f);
        // Copied right after entering, early enough for the controller to count all three. The
        // distances are 10, 5 and 30, and 5 gives full volume and speed 1.5; going by the zombie
        // at 10 would give 0.6 and 0.5.
        GameObject near = GameObject.Instantiate(game.Zombie, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        GameObject.Instantiate(game.Zombie, new Vector3(0f, 0f, 30f), Quaternion.Identity);

        game.Seconds(6f);

        Assert.Equal(3, game.Controller.zombie.Count);
        Assert.Equal(5f, game.Controller.enemyDistance);
        Assert.Equal(1.5f, game.Fader.heartBitSpeed);
        Assert.All(game.Sounds("alarmBeat"), beat => Assert.Equal(1f, beat.Volume));

        // With this one gone to 40, the zombie at 10 is nearest again, and one frame is enough for
        // the distance to follow.
        near.transform.position = new Vector3(0f, 0f, 40f);
        game.Frames(1);
        Assert.Equal(10f, game.Controller.enemyDistance);
    }

    [Fact]
    public void No_alarm_or_heartbeat_in_the_first_four_seconds_however_close_the_zombie()
    {
        using GameHarness game = StageWithZombieAt(1f);

        // 120 frames are the four quiet seconds. In the further second a beat falls at about 0.6,
        // and the next would be due at 1.2, so exactly one is heard.
        for (int frame = 0; frame < 120; frame++)
        {
            game.Frames(1);
            Assert.Equal(1f, game.Fader.heartBitSpeed);
        }

        Assert.Empty(game.Sounds("alarmBeat"));
        game.Seconds(1f);
        Assert.Equal(1.5f, game.Fader.heartBitSpeed);
        Assert.Single(game.Sounds("alarmBeat"));
    }

    [Fact]
    public void A_stage_without_zombies_never_touches_the_heartbeat_even_when_one_appears_later()
    {
        using var game = new GameHarness();
        game.Enter(2);
        GameObject zombie = game.Zombie;
        zombie.SetActive(false);
        game.Seconds(6f);

        // Still the opening fade, untouched by the heartbeat.
        Assert.True(game.FaderImage.enabled);
        // A partly faded overlay whose red stays at 0 is the opening fade; the heartbeat would
        // have coloured it.
        Assert.InRange(game.FaderImage.color.a, 0.06f, 0.5f);

        // Placed one unit from the player, well inside the nearest band, so silence here means the
        // controller did not take the latecomer into its list.
        GameObject late = GameObject.Instantiate(zombie, game.Player.transform.position + new Vector3(1f, 0f, 0f), Quaternion.Identity);
        late.SetActive(true);
        game.Seconds(3f);

        Assert.Empty(game.Controller.zombie);
        Assert.Empty(game.Sounds("alarmBeat"));
        Assert.Equal(1f, game.Fader.heartBitSpeed);
        Assert.Equal(0f, game.FaderImage.color.r);
    }

    [Fact]
    public void A_near_zombie_pulses_red_up_to_023_holds_half_a_second_and_fades_to_005()
    {
        using GameHarness game = StageWithZombieAt(4f);
        game.Seconds(6f);

        var alphas = new List<float>();
        for (int frame = 0; frame < 240; frame++)
        {
            game.Frames(1);
            alphas.Add(game.FaderImage.color.a);
        }

        // The alpha moves in frame steps, so the peak may pass 0.23 a little before the hold
        // begins.
        Assert.InRange(alphas.Max(), 0.23f, 0.28f);
        Assert.InRange(alphas.Min(), 0f, 0.05f);
        Color overlay = game.FaderImage.color;
        Assert.True(overlay.r > 0f && overlay.g == 0f && overlay.b == 0f, $"the overlay is red, got {overlay}");
        int longestHold = 0;
        int hold = 0;
        foreach (float alpha in alphas)
        {
            // Counts consecutive frames at or above 0.23. The run can include a few frames around
            // the hold itself, which is why up to five extra are allowed on the half second.
            hold = alpha >= 0.23f ? hold + 1 : 0;
            longestHold = Math.Max(longestHold, hold);
        }
        Assert.InRange(longestHold * game.FrameTime, 0.5f, 0.5f + 5f * game.FrameTime);
    }
}
