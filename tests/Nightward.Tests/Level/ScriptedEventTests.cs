/*
 * Checks the scripted stage events by walking a body into a trigger volume and following what
 * happens on the game clock. Each scene is built in the Load callback, with the event script on an
 * object from Trigger and its targets wired by hand. Reach moves the body in and returns the
 * moment the event counts from, and RunTo then advances to given times after that moment. Calls to
 * RunTo must therefore go forward in time, with the assertions between them describing the state
 * at each point.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;
using Nightward.Level;
using Nightward.Lighting;
using Nightward.Player;

namespace Nightward.Tests.Level;

public sealed class ScriptedEventTests
{
    /// <summary>
    /// The volume reaches 1 unit to each side of the position and from the floor up to 2. The
    /// source does not play on awake, so a recorded clip was started by the event. Without a clip
    /// the source stays empty.
    /// </summary>
    private static GameObject Trigger(string name, Vector3 position, string? clip)
    {
        var trigger = new GameObject(name) { layer = GameLayers.Trigger };
        trigger.transform.position = position;
        var volume = trigger.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(2f, 2f, 2f);
        volume.center = new Vector3(0f, 1f, 0f);
        var source = trigger.AddComponent<AudioSource>();
        source.playOnAwake = false;
        if (clip != null) source.clip = SceneParts.Clip(clip);
        return trigger;
    }

    /// <summary>
    /// Places <paramref name="thing"/> in a trigger and runs the frame that sees it; gives the game
    /// time the moment counts from: the start of that frame.
    /// </summary>
    private static float Reach(GameHarness world, GameObject thing, Vector3 spot)
    {
        SceneParts.MoveTo(thing, spot);
        // Read before the frame runs, because the event starts inside that frame. Reading it
        // afterwards would make every later time one frame short.
        float reachedAt = world.Runtime.Clock.Time;
        world.Frames(1);
        return reachedAt;
    }

    private static float Since(GameHarness world, float reachedAt) => world.Runtime.Clock.Time - reachedAt;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the trigger was reached.</summary>
    private static void RunTo(GameHarness world, float reachedAt, float seconds)
    {
        // The time is measured from the trigger, not from the last call: going to 1.4 after 0.6
        // runs 0.8 s, and a time already past runs nothing. The 1e-4 keeps rounding from adding a
        // frame, and the limit of 1000 frames ends the loop if the time is never reached.
        for (int frame = 0; frame < 1000 && Since(world, reachedAt) < seconds - 1e-4f; frame++) world.Frames(1);
    }

    /// <summary>
    /// Holds the objects made inside the Load callback so that the tests can reach them afterwards.
    /// The fields are null until LoadBangingDoor has filled them.
    /// </summary>
    private sealed class BangingDoorStage
    {
        public FallingDoorEvent script = null!;
        public BangingDoor door = null!;
        public FollowCamera camera = null!;
        public GameObject player = null!;
        public GameObject point = null!;
    }

    private static BangingDoorStage LoadBangingDoor(GameHarness world)
    {
        var stage = new BangingDoorStage();
        world.Load(() =>
        {
            stage.player = world.PlaceStage(new Vector3(0f, 0f, -10f));
            stage.camera = GameHarness.StageCamera;
            var door = new GameObject("Banging Door") { layer = GameLayers.Stage };
            door.transform.position = new Vector3(6f, 1.5f, 0f);
            door.AddComponent<BoxCollider>().size = new Vector3(1.5f, 3f, 0.2f);
            door.AddComponent<AudioSource>().playOnAwake = false;
            stage.door = door.AddComponent<BangingDoor>();
            // The order matters, as the script picks clips by their place: the high bang is second
            // here but is heard first, and the last clip is the fall.
            stage.door.doorSound = [SceneParts.Clip("bangLow"), SceneParts.Clip("bangHigh"), SceneParts.Clip("doorFall")];
            stage.point = new GameObject("Door View");
            stage.point.transform.position = new Vector3(5f, 0f, 2f);
            GameObject trigger = Trigger("Stage31 Trigger", Vector3.Zero, "eventSting");
            stage.script = trigger.AddComponent<FallingDoorEvent>();
            stage.script.eventDoor = door;
            stage.script.camera = stage.camera.gameObject;
            stage.script.cameraViewPoint = stage.point;
        });
        // One frame lets start-up run, after which the script's doorDownPosition can be read.
        world.Frames(1);
        return stage;
    }

    [Fact]
    public void The_banging_door_event_runs_its_timeline()
    {
        using var world = new GameHarness();
        BangingDoorStage stage = LoadBangingDoor(world);
        FallingDoorEvent script = stage.script;
        Light light = stage.player.GetComponentInChildren<Light>()!;
        // The fallen door lies 1.5 further along z and 1 lower than it stood, at (6, 0.5, 1.5).
        Assert.Equal(new Vector3(6f, 1.5f, 0f) + new Vector3(0f, 0f, 1.5f) - Vector3.UnitY, script.doorDownPosition);
        float reachedAt = Reach(world, stage.player, Vector3.Zero);
        Assert.Single(world.Sounds("eventSting"));

        RunTo(world, reachedAt, 0.6f);
        Assert.Equal(0f, light.intensity);
        // The camera is still with the player at 1.4 s and lent to the event by 2 s, when the
        // light is back as well, at 2.
        RunTo(world, reachedAt, 1.4f);
        Assert.False(stage.camera.eventIs);
        RunTo(world, reachedAt, 2f);
        Assert.True(stage.camera.eventIs);
        Assert.Equal(stage.point.transform.position, stage.camera.eventTargetPosition);
        Assert.Equal(2f, light.intensity);

        RunTo(world, reachedAt, 3.1f);
        float turned = QuaternionMath.Angle(script.doorOriginRotation, stage.door.transform.rotation);
        float whole = QuaternionMath.Angle(script.doorOriginRotation, script.doorDownRotation);
        // The fall starts at 3 s and takes a third of a second, so at 3.1 s it is 0.3 done. One
        // frame turns it by a further 0.1, hence the wide margin; the next line repeats the check
        // with the exact time.
        Assert.Equal(0.3f, turned / whole, 0.11f);
        Assert.Equal((Since(world, reachedAt) - 3f) * 3f, turned / whole, 0.01f);
        // The collider is already off while the door is falling, but the sound waits until it is
        // down.
        Assert.False(stage.door.GetComponent<BoxCollider>()!.enabled);
        Assert.Empty(world.Sounds("doorFall"));

        // The fall ends at about 3.33 s, so at 3.4 s the door must lie in its final place.
        RunTo(world, reachedAt, 3.4f);
        Assert.True(VectorMath.Approximately(script.doorDownPosition, stage.door.transform.position));
        Assert.True(QuaternionMath.Approximately(QuaternionMath.Euler(90f, 90f, 0f), stage.door.transform.rotation));
        Assert.Single(world.Sounds("doorFall"));
        Assert.False(stage.door.IsBanging);
        Assert.True(stage.camera.eventIs);

        // The two checks enclose the moment the camera is given back, about 6 s after the trigger.
        // The trigger object is switched off by then too.
        RunTo(world, reachedAt, 5.9f);
        Assert.True(stage.camera.eventIs);
        RunTo(world, reachedAt, 6.1f);
        Assert.False(stage.camera.eventIs);
        Assert.False(script.gameObject.activeSelf);
        Assert.Single(world.Sounds("eventSting"));
    }

    [Fact]
    public void The_door_bangs_every_3_seconds_high_then_low_until_the_event_ends_it_with_one_last_sound()
    {
        using var world = new GameHarness();
        BangingDoorStage stage = LoadBangingDoor(world);
        world.Seconds(9.5f);
        // The event starts at about 9.5 s and the door falls some 3.3 s later, so the bang at 12.1
        // s still comes first. The next would be due near 15 s, inside the time run, and its
        // absence shows that the banging has ended.
        SceneParts.MoveTo(stage.player, Vector3.Zero);
        world.Seconds(10f);

        var heard = world.Audio.Sounds.Where(sound => sound.Object == "Banging Door").ToList();
        Assert.Equal(["bangHigh", "bangLow", "bangHigh", "bangLow", "doorFall"], heard.Select(sound => sound.Clip));
        // The margins grow because a bang can only come on a frame, and such small delays add up
        // from one bang to the next.
        Assert.Equal(3.0, heard[0].Time, 0.05);
        Assert.Equal(6.0, heard[1].Time, 0.1);
        Assert.Equal(9.1, heard[2].Time, 0.1);
        Assert.Equal(12.1, heard[3].Time, 0.15);
    }

    [Fact]
    public void The_tipping_event_turns_the_player_to_the_spot_then_tips_the_object_with_its_sound()
    {
        using var world = new GameHarness();
        TippingObjectEvent script = null!;
        GameObject player = null!, cabinet = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -10f));
            cabinet = new GameObject("Cabinet");
            cabinet.transform.position = new Vector3(4f, 1f, 4f);
            cabinet.AddComponent<BoxCollider>();
            script = Trigger("Stage32 Trigger", new Vector3(3f, 0f, 3f), "propFall").AddComponent<TippingObjectEvent>();
            script.eventObject = cabinet;
        });
        world.Frames(1);
        // The player stands inside the volume but off its middle, so the direction to the spot at
        // (3, 0, 3) is (0.5, 0, 0.8).
        float reachedAt = Reach(world, player, new Vector3(2.5f, 0f, 2.2f));
        Assert.InRange(VectorMath.Angle(player.transform.forward, new Vector3(0.5f, 0f, 0.8f)), 0f, 1f);

        // Turned away again before each frame, the player faces the spot after each of the first half second.
        var faced = new List<float>();
        // Undoing the turn before each frame shows that the script turns the player every frame; a
        // single turn would be lost. The first frame past 0.5 s ends the loop before its angle is
        // added, and its rotation is checked separately below.
        while (true)
        {
            player.transform.rotation = Quaternion.Identity;
            world.Frames(1);
            if (Since(world, reachedAt) > 0.5f + 1e-4f) break;
            faced.Add(VectorMath.Angle(player.transform.forward, new Vector3(0.5f, 0f, 0.8f)));
        }
        // Half a second is 15 frames, and Reach has already run the first of them.
        Assert.Equal(14, faced.Count);
        Assert.All(faced, angle => Assert.InRange(angle, 0f, 1f));
        // In the frame after the half second the reset rotation was left alone, so the player is
        // free to turn again.
        Assert.Equal(Quaternion.Identity, player.transform.rotation);

        // Both stay null until the thing is first seen at the end of a frame, so each measured
        // time can be up to one frame late. The ranges below allow for that.
        double? soundAt = null;
        double? fallenAt = null;
        while (Since(world, reachedAt) < 1.2f)
        {
            world.Frames(1);
            if (soundAt == null && world.Sounds("propFall").Count > 0) soundAt = Since(world, reachedAt);
            if (fallenAt == null && QuaternionMath.Approximately(cabinet.transform.rotation, QuaternionMath.Euler(0f, 0f, 90f))) fallenAt = Since(world, reachedAt);
        }
        Assert.InRange(soundAt!.Value, 0.7, 0.7 + world.FrameTime + 1e-3);
        Assert.InRange(fallenAt!.Value, 0.83, 0.83 + world.FrameTime + 1e-3);
        Assert.False(cabinet.GetComponent<BoxCollider>()!.enabled);
        Assert.Single(world.Sounds("propFall"));
        // This trigger object is still active after the object has tipped over.
        Assert.True(script.gameObject.activeSelf);
    }

    [Fact]
    public void The_event_target_jump_happens_once_and_the_camera_is_lent_for_7_seconds()
    {
        using var world = new GameHarness();
        WatchTheHuntEvent script = null!;
        GameObject target = null!, marker = null!, place = null!, point = null!, zombie = null!;
        Lamp lamp = null!;
        FollowCamera camera = null!;
        world.Load(() =>
        {
            world.PlaceStage(new Vector3(0f, 0f, -10f));
            camera = GameHarness.StageCamera;
            target = new GameObject("Event Target") { tag = GameTags.EventTarget };
            target.AddComponent<EventTarget>();
            marker = new GameObject("Target Marker");
            place = new GameObject("Jump Place");
            place.transform.position = new Vector3(8f, 0f, 5f);
            point = new GameObject("Camera Point");
            point.transform.position = new Vector3(6f, 0f, 4f);
            var lampObject = new GameObject("Event Lamp") { tag = GameTags.EventLamp };
            lampObject.AddComponent<Light>();
            lamp = lampObject.AddComponent<Lamp>();
            lamp.goesOutInEvent = true;
            lamp.onTime = 4f;
            script = Trigger("Stage3_2 Trigger", Vector3.Zero, null).AddComponent<WatchTheHuntEvent>();
            script.eventTarget = target;
            script.targetMarker = marker;
            script.targetRunsTo = place;
            script.eventLamp = lampObject;
            script.cameraObject = camera.gameObject;
            script.cameraViewPoint = point;
            // A zombie, not the player, walks into the spot: it starts the event all the same.
            zombie = SceneParts.Body("Zombie", new Vector3(0f, 0f, 10f), GameTags.Enemy);
        });
        world.Frames(2);
        Assert.False(camera.eventIs);
        float reachedAt = Reach(world, zombie, Vector3.Zero);

        Assert.True(camera.eventIs);
        Assert.True(lamp.eventTriggered);
        Assert.Equal(place.transform.position, target.transform.position);
        Assert.Equal(place.transform.position, marker.transform.position);
        Assert.Equal(point.transform.position, camera.eventTargetPosition);

        // The jump is not repeated: a moved target stays where it was moved.
        target.transform.position = new Vector3(1f, 0f, 1f);
        // The view point moves as well, and the camera must follow it in the next frame. The jump
        // happens once, while the camera's target is renewed as long as the event lasts.
        point.transform.position = new Vector3(2f, 0f, 9f);
        world.Frames(1);
        Assert.Equal(new Vector3(1f, 0f, 1f), target.transform.position);
        Assert.Equal(point.transform.position, camera.eventTargetPosition);

        // At 7 s the camera is still lent, and one more frame gives it back and switches off both
        // the trigger and the lamp object.
        RunTo(world, reachedAt, 7f);
        Assert.True(camera.eventIs);
        world.Frames(1);
        Assert.False(camera.eventIs);
        Assert.False(script.gameObject.activeSelf);
        Assert.False(lamp.gameObject.activeSelf);
    }

    [Fact]
    public void The_failing_light_event_ends_dark_after_one_second()
    {
        using var world = new GameHarness();
        LightDiesEvent script = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -10f));
            script = Trigger("Stage30 Trigger", Vector3.Zero, "lightFail").AddComponent<LightDiesEvent>();
        });
        world.Frames(1);
        Light light = player.GetComponentInChildren<Light>()!;
        float reachedAt = Reach(world, player, Vector3.Zero);
        Assert.Single(world.Sounds("lightFail"));
        // The light flares before it dies: 2 in the first frame, 4 at 0.25 s and 0 by 0.9 s.
        Assert.Equal(2f, light.intensity);
        RunTo(world, reachedAt, 0.25f);
        Assert.Equal(4f, light.intensity);
        RunTo(world, reachedAt, 0.9f);
        Assert.Equal(0f, light.intensity);
        Assert.True(script.gameObject.activeSelf);
        // A further second after the 0.9 s shows that the trigger object goes only once the light
        // is out, and that the light stays dark without it.
        world.Seconds(1f);
        Assert.False(script.gameObject.activeSelf);
        Assert.Equal(0f, light.intensity);
    }

    [Fact]
    public void The_floor_drop_event_puts_the_event_target_at_height_0_keeping_x_and_z()
    {
        using var world = new GameHarness();
        GameObject target = null!, player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -10f));
            target = new GameObject("Event Target") { tag = GameTags.EventTarget };
            target.transform.position = new Vector3(3f, 2.5f, -4f);
            // DropOnContact is given no reference to the target, so it has to find it in the
            // scene; the target carries the EventTarget tag.
            Trigger("Stage12 Trigger", Vector3.Zero, null).AddComponent<DropOnContact>();
        });
        world.Frames(2);
        // Two frames have passed without contact and the target still hangs at 2.5, so the drop
        // below is caused by the player's touch. One frame is enough for it.
        Assert.Equal(2.5f, target.transform.position.Y);
        SceneParts.MoveTo(player, Vector3.Zero);
        world.Frames(1);
        Assert.Equal(new Vector3(3f, 0f, -4f), target.transform.position);
    }
}
