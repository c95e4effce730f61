/*
 * Each test starts a StageRun, steps one frame before looking up the stage's objects, and passes
 * RunUntilNextScene a callback that samples them as the script plays. The callback only notes
 * things: times start at -1 and take the first moment a condition holds, and flags stay set once
 * raised. The asserts come after the run and measure the recorded sounds and moments against the
 * time the player entered the spot.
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

/// <summary>
/// The scripted moments of stages 11, 13 and 14, played through each stage's own clear script:
/// what the player sees and hears when the day room's cabinet falls, when the light dies at three
/// in the morning, and when the generator room's door comes down.
/// </summary>
public sealed class CabinetDeadLightAndFallingDoorTests
{
    /// <summary>
    /// Throws with the object's name, so an object renamed in the stage shows up here and not as a
    /// null reference later in the test.
    /// </summary>
    private static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in the stage");

    /// <summary>
    /// Degrees about the vertical axis, from +Z towards +X, with height ignored: (0, 0, 1) gives 0
    /// and (1, 0, 0) gives 90.
    /// </summary>
    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    [Fact]
    public void In_the_day_room_the_player_turns_to_the_cabinet_it_crashes_down_and_the_zombies_near_it_come_to_look()
    {
        using var run = new StageRun(11, "Stage_32.clear.json");
        run.Frames(1);
        var spot = Find("Medicine Room Spot").GetComponent<TippingObjectEvent>()!;
        GameObject cabinet = Find("Medicine Cabinet");
        GameObject player = GameObject.FindWithTag(GameTags.Player)!;
        Vector3 heardAt = Find("Fallen Cabinet Spot").transform.position;
        ZombieSensor porter = Find("Porter").GetComponent<ZombieSensor>()!;
        ZombieSensor farWatcher = Find("West Watcher").GetComponent<ZombieSensor>()!;
        float reachedAt = -1f, worstFacing = 0f;
        bool porterCame = false, farWatcherCame = false;

        run.RunUntilNextScene(120f, () =>
        {
            if (!spot.isInTrigger) return;
            if (reachedAt < 0f) reachedAt = run.Time;
            // The facing is measured only while the player is being turned. The first tenth of a
            // second is left out because the turn has just begun, and the window closes before the
            // crash at 0.7 s.
            if (spot.timer is > 0.1f and <= 0.5f)
            {
                Vector3 toCabinet = spot.transform.position - player.transform.position;
                worstFacing = MathF.Max(worstFacing, MathF.Abs(Yaw(toCabinet) - Yaw(player.transform.forward)));
            }
            // The place is compared as well as the verdict, so noticing the player somewhere else
            // does not pass for coming to the noise.
            porterCame |= porter.verdict == ZombieVerdict.Noticed && Vector3.Distance(porter.lastSighting, heardAt) < 0.01f;
            // Stricter than for the porter: any verdict but Nothing counts, whatever caused it,
            // from the moment the player enters the spot.
            farWatcherCame |= farWatcher.verdict != ZombieVerdict.Nothing;
        });

        Assert.True(reachedAt > 0f, "the player never reached the medicine room spot");
        Assert.True(worstFacing < 2f, $"the player faced {worstFacing:0.0} degrees away from the cabinet while being turned to it");
        // Single also fails if the cabinet is heard falling twice. The crash comes from the spot
        // that runs the event, the breaking glass from the cabinet itself.
        var crash = run.Audio.Sounds.Single(sound => sound.Clip == "cabinetFall");
        Assert.Equal("Medicine Room Spot", crash.Object);
        Assert.Equal(reachedAt + 0.7f, crash.Time, 0.1f);
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "glassBreak" && sound.Object == "Medicine Cabinet" && sound.Time > reachedAt);
        Assert.True(QuaternionMath.Approximately(QuaternionMath.Euler(0f, 0f, 90f), cabinet.transform.rotation), "the cabinet is not lying on its doors");
        Assert.False(cabinet.GetComponent<BoxCollider>()!.enabled);
        Assert.True(porterCame, "the porter did not come to look where the cabinet fell");
        Assert.False(farWatcherCame, "the watcher at the far end of the day room heard the cabinet");
    }

    [Fact]
    public void At_three_in_the_morning_the_light_stutters_and_dies_and_stays_dead_while_the_lamps_burn()
    {
        using var run = new StageRun(13, "Stage_30.clear.json");
        run.Frames(1);
        var spot = Find("Dead Light Spot").GetComponent<LightDiesEvent>()!;
        Light light = StageEventParts.PlayerLight(spot);
        List<Lamp> lamps = GameObject.FindObjectsOfType<Lamp>().ToList();
        float diedAt = -1f;
        var shown = new List<float>();
        bool litAfterDeath = false;

        string? next = run.RunUntilNextScene(150f, () =>
        {
            // An intensity is added only when it differs from the last one added, so the list
            // holds the steps of the flicker and not one entry per frame. The first entry is the
            // light as it was when the player entered.
            if (spot.isInTrigger && diedAt < 0f && (shown.Count == 0 || shown[^1] != light.intensity)) shown.Add(light.intensity);
            // Comes after the recording above, so the frame in which death is noted can still add
            // its intensity. The check below starts in that same frame, so the light must already
            // be at 0 once the timer has passed 1 s.
            if (diedAt < 0f && spot.timer > 1f) diedAt = run.Time;
            if (diedAt > 0f) litAfterDeath |= light.intensity != 0f;
        });

        Assert.Equal("Stage_31", next);
        Assert.True(diedAt > 0f, "the player never reached the spot where the light dies");
        // From the usual 2 it flares to 4, drops to 1, returns to 2 and goes out.
        Assert.Equal([2f, 4f, 1f, 2f, 0f], shown);
        Assert.False(litAfterDeath, "the player light came back after it died");
        Assert.Contains(run.Audio.Sounds, sound => sound.Clip == "lightFail" && sound.Object == "Dead Light Spot");
        Assert.True(lamps.Count >= 5, "the ward has too few lamps to be played by");
        Assert.All(lamps, lamp => Assert.True(lamp.gameObject.activeInHierarchy, $"{lamp.gameObject.name} went out"));
    }

    [Fact]
    public void The_generator_room_door_bangs_from_the_start_and_is_the_door_the_lent_camera_shows_falling()
    {
        using var run = new StageRun(14, "Stage_31.clear.json");
        run.Frames(1);
        var spot = Find("Generator Corner Spot").GetComponent<FallingDoorEvent>()!;
        GameObject door = Find("Generator Room Door");
        Vector3 view = Find("Generator Door View").transform.position;
        FollowCamera camera = GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<FollowCamera>()!;
        GameObject lamp = Find("Generator Door Lamp");
        GameObject zombie = Find("Generator Room Zombie");
        // Vector3 is a value type, so this keeps the place where the door stood after the door
        // itself has moved.
        Vector3 standing = door.transform.position;
        float reachedAt = -1f, lentFrom = -1f, backAt = -1f, zombieOutAt = -1f;
        bool showedElsewhere = false, lampOutBeforeTheFall = false;

        run.RunUntilNextScene(150f, () =>
        {
            if (reachedAt < 0f && spot.isInTrigger) reachedAt = run.Time;
            if (lentFrom < 0f && camera.eventIs) lentFrom = run.Time;
            // Needs lentFrom first; otherwise the frames before the camera is lent would count as
            // its return.
            if (lentFrom > 0f && backAt < 0f && !camera.eventIs) backAt = run.Time;
            if (camera.eventIs) showedElsewhere |= Vector3.Distance(camera.eventTargetPosition, view) > 0.01f;
            // Half a unit past the door's standing place along X counts as out of the room, and
            // only after the player has reached the corner.
            if (reachedAt > 0f && zombieOutAt < 0f && zombie.transform.position.X > standing.X + 0.5f) zombieOutAt = run.Time;
            // The lamp may go out only with the fall, 3.3 s after the player arrives. Off at any
            // earlier time, even before the corner is reached, it fails the test.
            if (!lamp.activeSelf && (reachedAt < 0f || run.Time < reachedAt + 3.3f)) lampOutBeforeTheFall = true;
        });

        Assert.True(reachedAt > 0f, "the player never reached the generator corner");
        var bangs = run.Audio.Sounds.Where(sound => sound.Clip is "doorBang" or "doorBangDull").ToList();
        Assert.All(bangs, bang => Assert.Equal("Generator Room Door", bang.Object));
        Assert.Equal("doorBangDull", bangs[0].Clip);
        Assert.Equal(3f, bangs[0].Time, 0.1f);
        // Checks each gap against the bang before it, so small frame errors do not add up over a
        // long walk: 3, 6, 9 s and so on.
        for (int index = 1; index < bangs.Count; index++) Assert.Equal(3f, bangs[index].Time - bangs[index - 1].Time, 0.1f);
        var fall = run.Audio.Sounds.Single(sound => sound.Clip == "doorFall");
        Assert.Equal("Generator Room Door", fall.Object);
        Assert.Equal(reachedAt + 3.3f, fall.Time, 0.1f);
        // Every 3 seconds up to the fall, and not after it.
        Assert.InRange(fall.Time - bangs[^1].Time, 0f, 3.1f);

        // The camera is lent from 1.5 to 6 s after arrival, which takes in the fall at 3.3 s.
        Assert.Equal(reachedAt + 1.5f, lentFrom, 0.1f);
        Assert.Equal(reachedAt + 6f, backAt, 0.1f);
        Assert.False(showedElsewhere, "the lent camera showed something other than the door");
        // The fallen door lies 1.5 units further along X and 1 unit lower, and its collider is off
        // so that it no longer blocks the way.
        Assert.Equal(standing + new Vector3(1.5f, -1f, 0f), door.transform.position, new VectorComparer(0.01f));
        Assert.False(door.GetComponent<BoxCollider>()!.enabled);
        Assert.True(zombieOutAt > reachedAt + 3f, "what beat on the door never came out of the generator room");
        Assert.False(lampOutBeforeTheFall, "the lamp by the door went out before the door fell");
        Assert.False(lamp.activeSelf, "the lamp by the door never went out");
    }

    /// <summary>
    /// Lets Assert.Equal accept two points that lie within the tolerance of each other.
    /// </summary>
    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors that count as equal may differ in their last digits, so one constant is the
        /// hash that keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 value) => 0;
    }
}
