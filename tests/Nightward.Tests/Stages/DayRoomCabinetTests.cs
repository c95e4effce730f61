/*
 * Runs the whole stage once and judges it afterwards: a callback during the run only records what
 * it sees, and the asserts read those records and the sound log once the next scene loads. Time is
 * measured from the first frame on which the spot is found disabled, so the facing, the crash and
 * the fallen pose are each checked at an offset from that moment. Two zombies serve as a pair, one
 * that must react to the crash and one that must not.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Enemies;
using Nightward.Level;
using Nightward.Lighting;
using Nightward.Player;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>Stage 11 played by its clear script: what is seen and heard when the day room's cabinet falls.</summary>
public sealed class DayRoomCabinetTests
{
    /// <summary>
    /// Heading in degrees about the vertical axis, ignoring height: 0 looks along +Z and 90 along
    /// +X.
    /// </summary>
    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    [Fact]
    public void In_the_day_room_the_player_turns_to_the_cabinet_it_crashes_down_and_the_zombies_near_it_come_to_look()
    {
        using var run = new StageRun(11, "Stage_32.clear.json");
        run.Frames(1);
        var spot = GameHarness.Named("Medicine Room Spot").GetComponent<TippingObjectEvent>()!;
        GameObject cabinet = GameHarness.Named("Medicine Cabinet");
        GameObject player = GameObject.FindWithTag(GameTags.Player)!;
        Vector3 heardAt = GameHarness.Named("Fallen Cabinet Spot").transform.position;
        ZombieSensor porter = GameHarness.Named("Porter").GetComponent<ZombieSensor>()!;
        ZombieSensor farWatcher = GameHarness.Named("West Watcher").GetComponent<ZombieSensor>()!;
        float reachedAt = -1f, worstFacing = 0f;
        bool porterCame = false, farWatcherCame = false, lying = false, boxOff = false;

        run.RunUntilNextScene(120f, () =>
        {
            // The spot stops looking once it is reached, and its moment plays from that frame.
            if (spot.enabled) return;
            if (reachedAt < 0f) reachedAt = run.Time;
            // Facing is sampled only in this window, well before the crash expected at 0.7 s, and
            // the largest error is kept, so one bad frame is enough to fail.
            if (run.Time - reachedAt is > 0.1f and <= 0.45f)
            {
                Vector3 toCabinet = spot.transform.position - player.transform.position;
                worstFacing = MathF.Max(worstFacing, MathF.Abs(Yaw(toCabinet) - Yaw(player.transform.forward)));
            }
            // By 1.5 s the cabinet has had about 0.8 s since the crash to come to rest. Both flags
            // start false, so a run with no frame in this window fails.
            if (run.Time - reachedAt is > 1.5f and < 1.55f)
            {
                lying = QuaternionMath.Approximately(QuaternionMath.Euler(0f, 0f, 90f), cabinet.transform.rotation);
                boxOff = !cabinet.GetComponent<BoxCollider>()!.enabled;
            }
            // Being noticed is not enough: the sighting must lie on the fallen cabinet's spot,
            // which tells hearing the crash from seeing the player elsewhere.
            porterCame |= porter.verdict == ZombieVerdict.Noticed && Vector3.Distance(porter.lastSighting, heardAt) < 0.01f;
            farWatcherCame |= farWatcher.verdict != ZombieVerdict.Nothing;
        });

        Assert.True(reachedAt > 0f, "the player never reached the medicine room spot");
        Assert.True(worstFacing < 2f, $"the player faced {worstFacing:0.0} degrees away from the cabinet while being turned to it");
        // Single throws on no match or on several, so this also proves that the crash sounds
        // exactly once.
        var crash = run.Audio.Sounds.Single(sound => sound.Clip == "cabinetFall");
        Assert.Equal("Medicine Room Spot", crash.Object);
        Assert.Equal(reachedAt + 0.7f, crash.Time, 0.1f);
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "glassBreak" && sound.Object == "Medicine Cabinet" && sound.Time > reachedAt);
        Assert.True(lying, "the cabinet is not lying on its doors a second after it fell");
        Assert.True(boxOff, "the fallen cabinet still blocks the way it stood in");
        Assert.True(porterCame, "the porter did not come to look where the cabinet fell");
        Assert.False(farWatcherCame, "the watcher at the far end of the day room heard the cabinet");
    }
}
