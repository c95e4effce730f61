/*
 * Checks the scripts that drive lights: flickering and event lamps, the alarm light, the swap
 * button and a light that follows an object. Each test builds its scene in a load callback, runs
 * the harness frame by frame and reads the intensity, the active state or the script's own fields.
 * Times are turned into frame counts at 30 frames per second, so the expected counts depend on the
 * harness's default rate. MakeLamp supplies the lamps for the first three tests.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Level;
using Nightward.Lighting;

namespace Nightward.Tests.Lighting;

public sealed class LampTests
{
    /// <summary>A lamp from its template; an event lamp goes out <paramref name="onTime"/> seconds after its trigger.</summary>
    private static Lamp MakeLamp(GameHarness world, float onTime, bool eventLamp) =>
        world.Place("Lamp", Vector3.Zero, configure: lampObject =>
        {
            // An event lamp gets both the tag and the goesOutInEvent flag; a later test takes the
            // tag away again to show that the flag alone is not enough.
            lampObject.tag = eventLamp ? GameTags.EventLamp : Tags.Untagged;
            var lamp = lampObject.GetComponent<Lamp>()!;
            lamp.onTime = onTime;
            lamp.goesOutInEvent = eventLamp;
        }).GetComponent<Lamp>()!;

    [Fact]
    public void A_lamp_flickers_in_tenths_from_0_to_39_holding_each_level_010_to_039_seconds()
    {
        using var world = new GameHarness();
        Lamp lamp = null!;
        world.Load(() => lamp = MakeLamp(world, 0f, eventLamp: false));
        var levels = new HashSet<int>();
        var holds = new List<int>();
        float last = float.NaN;
        int held = 0;
        // At 30 frames per second, 900 frames are 30 s, long enough for many draws of level and
        // wait.
        for (int frame = 0; frame < 900; frame++)
        {
            world.Frames(1);
            float intensity = lamp.lamp!.intensity;
            // The level is the intensity in tenths: 2.7 becomes 27. The check after it makes sure
            // that nothing was lost in the rounding.
            int level = (int)MathF.Round(intensity * 10f);
            Assert.Equal(level * 0.1f, intensity, 1e-5f);
            Assert.InRange(level, 0, 39);
            // The wait is kept in hundredths of a second, so 10 to 39 means 0.10 to 0.39 s.
            Assert.InRange(lamp.delayTime, 10f, 39f);
            levels.Add(level);
            if (intensity == last) held++;
            else
            {
                // NaN equals nothing, so the first frame always lands here; the check keeps its
                // empty run of 0 frames out of the list. The run still going when the loop ends is
                // not recorded either.
                if (!float.IsNaN(last)) holds.Add(held);
                held = 1;
            }
            last = intensity;
        }
        Assert.True(lamp.gameObject.activeSelf);
        Assert.True(levels.Count > 25, $"only {levels.Count} levels in 30 s");
        Assert.Contains(levels, level => level < 5);
        Assert.Contains(levels, level => level > 34);
        // Two draws may repeat a level, so a run may hold two waits; none is shorter than 0.10 s.
        Assert.All(holds, frames => Assert.InRange(frames, 3, 24));
        // A run of 9 frames is 0.3 s, which shows that longer waits occur too. The upper limit of
        // 24 above is two waits of 0.39 s, each taking 12 frames.
        Assert.Contains(holds, frames => frames >= 9);
    }

    [Fact]
    public void An_event_lamp_goes_out_in_the_first_frame_after_its_time_since_the_trigger()
    {
        using var world = new GameHarness();
        Lamp lamp = null!;
        Lamp neverOut = null!;
        world.Load(() =>
        {
            lamp = MakeLamp(world, 5f, eventLamp: true);
            neverOut = MakeLamp(world, 0f, eventLamp: true);
            // This lamp keeps the flag, a time of 0 and, later, the trigger, but loses the tag, so
            // it must stay lit.
            neverOut.gameObject.tag = Tags.Untagged;
        });
        world.Seconds(3f);
        // Three seconds have passed and the count is still 0: it runs only once the lamp is
        // triggered.
        Assert.Equal(0f, lamp.leftTime);
        lamp.eventTriggered = true;
        neverOut.eventTriggered = true;

        int frames = 0;
        // The cap ends the loop if the lamp never goes out; the exact count below then fails.
        while (lamp.gameObject.activeSelf && frames < 400)
        {
            world.Frames(1);
            frames++;
        }

        // Five seconds are 150 frames, and the time has to be passed, not just reached, so the
        // lamp goes out in frame 151.
        Assert.Equal(151, frames);
        // leftTime counts up from 0, despite its name, and ends past 5 by no more than one frame.
        Assert.True(lamp.leftTime > 5f && lamp.leftTime < 5f + world.FrameTime + 1e-4f, $"left time {lamp.leftTime}");
        world.Seconds(10f);
        Assert.True(neverOut.gameObject.activeSelf);
    }

    [Fact]
    public void Anything_entering_the_event_trigger_starts_the_event_lamp_countdown()
    {
        using var world = new GameHarness();
        Lamp lamp = null!;
        GameObject zombie = null!;
        world.Load(() =>
        {
            lamp = MakeLamp(world, 1f, eventLamp: true);
            var trigger = new GameObject("Event Trigger") { layer = GameLayers.Trigger };
            var volume = trigger.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(2f, 2f, 2f);
            // The test hands the controller no lamp; the entry alone has to set eventTriggered on
            // the event lamp.
            trigger.AddComponent<EventTriggerController>();
            zombie = SceneParts.Body("Zombie", new Vector3(0f, 0f, -10f), GameTags.Enemy);
        });
        world.Seconds(1f);
        Assert.False(lamp.eventTriggered);

        SceneParts.MoveTo(zombie, Vector3.Zero);
        world.Frames(2);
        Assert.True(lamp.eventTriggered);
        // The zombie leaves again at once, so the countdown must go on without anything in the
        // box. The 1.1 s that follow outlast the lamp's time of 1 s.
        SceneParts.MoveTo(zombie, new Vector3(0f, 0f, -10f));
        world.Seconds(1.1f);

        Assert.False(lamp.gameObject.activeSelf);
    }

    [Fact]
    public void An_alarm_light_swings_between_its_levels_and_fades_out_when_switched_off()
    {
        using var world = new GameHarness();
        AlarmLight alarm = null!;
        world.Load(() =>
        {
            var alarmObject = new GameObject("Alarm");
            alarmObject.AddComponent<Light>().intensity = 2f;
            alarm = alarmObject.AddComponent<AlarmLight>();
            alarm.alarmOn = true;
        });
        Light light = alarm.lightObject!;
        // The light was given an intensity of 2, yet it reads 0 before any frame has run: the
        // alarm starts from dark and heads for its high level.
        Assert.Equal(0f, light.intensity);
        Assert.Equal(0.09f, alarm.targetIntensity);

        var flips = new List<float>();
        float target = alarm.targetIntensity;
        for (int frame = 0; frame < 300; frame++)
        {
            world.Frames(1);
            Assert.InRange(light.intensity, 0f, 0.09f);
            // Only frames in which the target changed get past this line, so flips holds the
            // intensity at each turning point. The first target is the high one, which makes even
            // entries tops and odd entries bottoms.
            if (alarm.targetIntensity == target) continue;
            flips.Add(light.intensity);
            target = alarm.targetIntensity;
        }
        Assert.True(flips.Count >= 6, $"only {flips.Count} flips in 10 s");
        for (int index = 0; index < flips.Count; index++)
        {
            // Flips upward near the top of the swing, downward near the bottom.
            if (index % 2 == 0) Assert.InRange(flips[index], 0.07f, 0.09f);
            else Assert.InRange(flips[index], 0f, 0.02f);
        }

        world.Frames(3);
        float targetWhenOff = alarm.targetIntensity;
        alarm.alarmOn = false;
        float before = light.intensity;
        world.Frames(1);
        // A light already at 0 cannot get darker, so that case is accepted as well.
        Assert.True(light.intensity < before || before == 0f);
        world.Seconds(4f);
        Assert.InRange(light.intensity, 0f, 0.001f);
        // Switching off leaves the target alone, so the swing resumes towards the same level.
        Assert.Equal(targetWhenOff, alarm.targetIntensity);
        alarm.alarmOn = true;
        world.Frames(5);
        // If the kept target is the low level, the light may stay near 0 for these five frames,
        // hence the second condition.
        Assert.True(light.intensity > 0.001f || targetWhenOff == alarm.lowIntensity);
    }

    [Fact]
    public void The_swap_button_first_puts_the_players_light_back_then_the_replacement()
    {
        using var world = new GameHarness();
        LightSwapButton swap = null!;
        GameObject replacement = null!;
        Light playerLight = null!;
        world.Load(() =>
        {
            // The player as every stage has it: its light on the child "Player Light".
            world.Furniture();
            GameObject player = world.PlacePlayer(Vector3.Zero);
            playerLight = player.transform.Find("Player Light")!.gameObject.GetComponent<Light>()!;
            // The scene starts as if already swapped: the player's light off and the replacement
            // active. The first click therefore has to restore the player's light.
            playerLight.enabled = false;
            replacement = new GameObject("Replacement") { tag = GameTags.NewLight };
            replacement.AddComponent<Light>();
            swap = new GameObject("Swap").AddComponent<LightSwapButton>();
        });
        // The test never assigns the player's light to the button, so the script must have found
        // it by the end of this frame.
        world.Frames(1);
        Assert.Same(playerLight, swap.playerLight);

        swap.OnClickStartBtn();
        Assert.False(replacement.activeSelf);
        Assert.True(playerLight.enabled);
        Assert.False(swap.newlight);

        swap.OnClickStartBtn();
        // The replacement is switched as a whole object, the player's light only by its component,
        // so the object carrying it stays active.
        Assert.True(replacement.activeSelf);
        Assert.False(playerLight.enabled);
        Assert.True(swap.newlight);
    }

    [Fact]
    public void A_light_that_follows_stands_where_its_object_is()
    {
        using var world = new GameHarness();
        FollowingLight2D follower = null!;
        GameObject leader = null!;
        world.Load(() =>
        {
            leader = new GameObject("Leader");
            follower = new GameObject("Follower").AddComponent<FollowingLight2D>();
            follower.toFollow = leader;
        });
        // The leader moves after the load, so the follower has to copy the position during a
        // frame, and one is enough. Z is compared too, not only X and Y.
        leader.transform.position = new Vector3(3f, 1f, -2f);
        world.Frames(1);
        Assert.Equal(leader.transform.position, follower.transform.position);
    }
}
