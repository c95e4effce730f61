/*
 * Checks when ward doors and their keys open, shut, unlock and play sounds. Each test builds its
 * own scene inside the harness's Load callback, runs a frame or two so start-up is done, then
 * moves a player or zombie with SceneParts.MoveTo and lets game time pass. What follows is read
 * from the door's own fields, its blocking volume and the sounds the harness recorded. Doors look
 * for the player at intervals of 0.2 s, so a test has to run at least that long after a move
 * before it can expect a change.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Level;

namespace Nightward.Tests.Level;

public sealed class DoorTests
{
    /// <summary>
    /// The clip names DoorSounds keeps. The checks that nothing was played rest on this list, so a
    /// clip missing here would go unnoticed by them.
    /// </summary>
    private static readonly string[] DoorClips = ["doorClose", "doorOpen", "doorLocked", "keyPickup"];

    /// <summary>A ward door from its template, locked or not, shut in a doorway at <paramref name="position"/>.</summary>
    private static AutoDoor Door(GameHarness world, Vector3 position, bool locked = false) =>
        world.Place(locked ? "LockedDoor" : "Door", position).GetComponent<AutoDoor>()!;

    /// <summary>The key of <paramref name="door"/> lying at <paramref name="position"/>.</summary>
    private static Key KeyFor(GameHarness world, AutoDoor door, Vector3 position) =>
        world.Place("Key", position, configure: key => key.GetComponent<Key>()!.door = door.gameObject).GetComponent<Key>()!;

    /// <summary>What the doors and keys played, in order.</summary>
    private static List<SoundRecord> DoorSounds(GameHarness world) => world.Audio.Sounds.Where(sound => DoorClips.Contains(sound.Clip)).ToList();

    [Fact]
    public void A_player_at_exactly_35_from_an_open_door_counts_as_far_and_the_door_shuts_with_its_sound()
    {
        using var world = new GameHarness();
        AutoDoor door = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -8f));
            door = Door(world, Vector3.Zero);
        });
        world.Frames(2);
        // 3.49 is just inside the opening distance, and 0.25 s is long enough for one 0.2 s check
        // to fall within it.
        SceneParts.MoveTo(player, new Vector3(0f, 0f, -3.49f));
        world.Seconds(0.25f);
        Assert.True(door.doorOpenIs);
        Assert.False(door.blockMove!.enabled);
        Assert.True(door.anim!.GetBool("IsOpen"));
        Assert.Single(world.Sounds("doorOpen"));

        // Exactly on the limit. 3.5 has an exact float value, so no rounding blurs the case: a
        // player is near only when strictly closer than 3.5.
        SceneParts.MoveTo(player, new Vector3(0f, 0f, -3.5f));
        world.Seconds(0.25f);

        Assert.False(door.doorOpenIs);
        Assert.True(door.blockMove.enabled);
        Assert.False(door.anim.GetBool("IsOpen"));
        Assert.Single(world.Sounds("doorClose"));
    }

    [Fact]
    public void A_locked_door_sounds_once_per_approach_and_again_after_the_player_has_left()
    {
        using var world = new GameHarness();
        AutoDoor door = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -8f));
            door = Door(world, Vector3.Zero, locked: true);
        });
        world.Frames(2);
        SceneParts.MoveTo(player, new Vector3(0f, 0f, -2f));
        // Two seconds hold about ten checks with the player near, yet one sound is expected,
        // because keySoundIs remembers that this approach has been answered.
        world.Seconds(2f);
        Assert.Single(world.Sounds("doorLocked"));

        // The limit distance counts as away for a locked door too, and that clears keySoundIs.
        // Without this step the next approach would stay silent.
        SceneParts.MoveTo(player, new Vector3(0f, 0f, -3.5f));
        world.Seconds(0.5f);
        Assert.False(door.keySoundIs);
        SceneParts.MoveTo(player, new Vector3(1f, 0f, -1f));
        world.Seconds(1f);

        Assert.Equal(2, world.Sounds("doorLocked").Count);
        Assert.False(door.doorOpenIs);
        Assert.True(door.blockMove!.enabled);
        Assert.Empty(world.Sounds("doorOpen"));
    }

    [Fact]
    public void Taking_a_key_near_its_door_opens_the_door_within_a_fifth_of_a_second_with_the_opening_sound()
    {
        using var world = new GameHarness();
        AutoDoor door = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -8f));
            door = Door(world, Vector3.Zero, locked: true);
            // The key lies about 2.83 from the door, within 3.5, so the player never leaves the
            // door's reach while fetching it. That is why doorLocked must still have played only
            // once at the end.
            KeyFor(world, door, new Vector3(2f, 0f, -2f));
        });
        world.Frames(2);
        SceneParts.MoveTo(player, new Vector3(0f, 0f, -2f));
        world.Seconds(0.5f);
        Assert.Single(world.Sounds("doorLocked"));
        SceneParts.MoveTo(player, new Vector3(2f, 0f, -2f));

        // Minus one means not picked up yet. The loop gives up after 30 frames, so a key that is
        // never taken fails the assertion below instead of hanging the test.
        double pickedUpAt = -1;
        for (int frame = 0; frame < 30 && pickedUpAt < 0; frame++)
        {
            world.Frames(1);
            if (world.Sounds("keyPickup").Count > 0) pickedUpAt = world.Runtime.Clock.Time;
        }
        Assert.True(pickedUpAt >= 0, "the key was never picked up");
        Assert.False(door.locked);
        // Only the fifth of a second allowed is run, so a door that reacts later has no opening
        // sound yet and fails here.
        world.Seconds(0.2f);

        SoundRecord opening = Assert.Single(world.Sounds("doorOpen"));
        // The extra 1e-4 absorbs rounding in the summed frame times.
        Assert.InRange(opening.Time - pickedUpAt, 0.0, 0.2 + 1e-4);
        Assert.True(door.doorOpenIs);
        Assert.Single(world.Sounds("doorLocked"));
    }

    [Fact]
    public void A_zombie_at_a_closed_door_or_on_its_key_opens_nothing()
    {
        using var world = new GameHarness();
        AutoDoor lockedDoor = null!, openDoor = null!;
        GameObject zombie = null!;
        world.Load(() =>
        {
            world.PlaceStage(new Vector3(0f, 0f, -20f));
            lockedDoor = Door(world, Vector3.Zero, locked: true);
            openDoor = Door(world, new Vector3(3f, 0f, 0f));
            KeyFor(world, lockedDoor, new Vector3(1f, 0f, -1f));
            zombie = SceneParts.Body("Zombie", new Vector3(0f, 0f, -10f), GameTags.Enemy);
        });
        world.Frames(2);
        // This spot is on the key, about 1.41 from the locked door and 2.24 from the unlocked one,
        // so a player standing here would set off all three. The real player is 20 away.
        SceneParts.MoveTo(zombie, new Vector3(1f, 0f, -1f));
        // Three seconds outlast the 1.2 s a touched key has left, so finding the key afterwards
        // shows that the zombie's touch did not count.
        world.Seconds(3f);

        Assert.False(openDoor.doorOpenIs);
        Assert.True(lockedDoor.locked);
        Assert.NotNull(GameObject.Find("Key"));
        Assert.Empty(DoorSounds(world));
    }

    [Fact]
    public void The_key_goes_12_seconds_after_the_first_touch_even_while_the_player_stands_on_it()
    {
        using var world = new GameHarness();
        Key key = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -20f));
            // The door stands 10 away from the key, out of reach of the player who will stand at
            // the origin.
            key = KeyFor(world, Door(world, new Vector3(10f, 0f, 0f), locked: true), Vector3.Zero);
        });
        world.Frames(2);
        SceneParts.MoveTo(player, Vector3.Zero);
        double firstTouch = -1;
        double removedAt = -1;
        for (int frame = 0; frame < 90 && removedAt < 0; frame++)
        {
            world.Frames(1);
            if (firstTouch < 0 && world.Sounds("keyPickup").Count > 0) firstTouch = world.Runtime.Clock.Time;
            // Tested after firstTouch is set, so a key that vanished without its pickup sound is
            // never timed and fails the assertion on the first touch.
            if (firstTouch >= 0 && key.IsDestroyed) removedAt = world.Runtime.Clock.Time;
        }

        Assert.True(firstTouch >= 0, "the key was never touched");
        Assert.True(removedAt >= 0, "the key was never removed");
        // The key lasts 1.2 s from the first touch. The margin of 0.04 is a little more than one
        // frame of 1/30 s, since both moments are only seen at the end of a frame.
        Assert.InRange(removedAt - firstTouch, 1.2 - 0.04, 1.2 + 0.04);
        Assert.Single(world.Sounds("keyPickup"));
    }

    [Fact]
    public void A_door_whose_volume_is_already_open_or_shut_moves_without_a_sound()
    {
        using var world = new GameHarness();
        AutoDoor door = null!;
        GameObject player = null!;
        world.Load(() =>
        {
            player = world.PlaceStage(new Vector3(0f, 0f, -8f));
            door = Door(world, Vector3.Zero);
        });
        world.Frames(2);
        // The volume is switched off by hand while the door still counts as closed. The sound goes
        // with the change of the volume, so the door opens here in silence.
        door.blockMove!.enabled = false;
        SceneParts.MoveTo(player, new Vector3(0f, 0f, -1f));
        world.Seconds(0.3f);
        Assert.True(door.doorOpenIs);

        // The same in reverse: the volume is already solid when the player leaves, so shutting
        // changes nothing on it and plays nothing.
        door.blockMove.enabled = true;
        SceneParts.MoveTo(player, new Vector3(0f, 0f, -8f));
        world.Seconds(0.3f);

        Assert.False(door.doorOpenIs);
        Assert.True(door.blockMove.enabled);
        Assert.Empty(DoorSounds(world));
    }

    [Fact]
    public void A_door_that_starts_with_the_player_near_opens_twice_with_two_opening_sounds()
    {
        using var world = new GameHarness();
        AutoDoor door = null!;
        world.Load(() =>
        {
            world.PlaceStage(new Vector3(0f, 0f, -1f));
            door = Door(world, Vector3.Zero);
        });
        // Exactly one frame, to catch the state between the first check and the next one 0.2 s
        // later. A longer run would already show the door open again.
        world.Frames(1);
        SoundRecord first = Assert.Single(world.Sounds("doorOpen"));
        // Start-up shut the doorway again and marked the door closed after that first pass.
        Assert.False(door.doorOpenIs);
        Assert.True(door.blockMove!.enabled);

        world.Seconds(0.3f);

        List<SoundRecord> openings = world.Sounds("doorOpen");
        Assert.Equal(2, openings.Count);
        // The second opening belongs to the next check, 0.2 s on. The upper margin leaves room for
        // one frame of 1/30 s.
        Assert.InRange(openings[1].Time - first.Time, 0.2 - 1e-4, 0.2 + 0.034);
        Assert.True(door.doorOpenIs);
        Assert.False(door.blockMove.enabled);
    }

    [Fact]
    public void Touching_the_door_flips_it_and_turns_its_volume_into_a_pass_through_one()
    {
        using var world = new GameHarness();
        AutoDoor door = null!;
        world.Load(() =>
        {
            world.PlaceStage(new Vector3(0f, 0f, -20f));
            door = Door(world, Vector3.Zero, locked: true);
        });
        world.Frames(2);

        // No frame runs between the two touches, so the flip and its sound must happen inside the
        // call itself. The lock does not prevent it.
        door.TouchDoor();
        Assert.True(door.doorOpenIs);
        Assert.True(door.blockMove!.isTrigger);
        // Touching leaves the volume enabled and only makes it a trigger, whereas opening for a
        // near player disables it.
        Assert.True(door.blockMove.enabled);
        door.TouchDoor();

        Assert.False(door.blockMove.isTrigger);
        Assert.Equal(["doorOpen", "doorClose"], DoorSounds(world).Select(sound => sound.Clip));
    }

    [Fact]
    public void A_door_flipped_open_by_hand_is_solid_again_once_its_check_shuts_it()
    {
        using var world = new GameHarness();
        AutoDoor door = null!;
        world.Load(() =>
        {
            world.PlaceStage(new Vector3(0f, 0f, -20f));
            door = Door(world, Vector3.Zero);
        });
        world.Frames(2);
        door.TouchDoor();
        Assert.True(door.blockMove!.isTrigger);

        // The player is 20 away, so the next check finds nobody near and shuts the door. It must
        // clear isTrigger as well as enable the volume, or the shut door could be walked through.
        world.Seconds(0.3f);

        Assert.False(door.doorOpenIs);
        Assert.True(door.blockMove.enabled);
        Assert.False(door.blockMove.isTrigger);
        Assert.True(door.blockMove.isBlocking);
    }
}
