/*
 * Checks that a pursuer crossing a room knocks a door loose when it bumps into it, but only if the
 * object carries the door tag. Door builds the leaf with its clips from Clip, and the theory plays
 * the same scene once tagged and once untagged. Both rows must log the bump, so the untagged row
 * shows that contact was made and that the tag decides what follows.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Enemies;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Level;
using Nightward.Player;

namespace Nightward.Tests.Enemies;

public sealed class PursuerDoorTests
{
    private static GameObject Door(Vector3 position, string tag, GameHarness arena)
    {
        var door = new GameObject("Door") { tag = tag, layer = GameLayers.Stage };
        door.transform.position = position;
        door.AddComponent<BoxCollider>().size = new Vector3(1.4f, 2f, 0.2f);
        var body = door.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 20f;
        // With its body frozen the leaf cannot be pushed until something clears these constraints,
        // which the test reads back at the end.
        body.constraints = RigidbodyConstraints.FreezeAll;
        door.AddComponent<AudioSource>().playOnAwake = false;
        door.AddComponent<Animator>();
        door.AddComponent<AutoDoor>().sound = [Clip(arena, "doorClose"), Clip(arena, "doorOpen"), Clip(arena, "doorLocked")];
        // Silent while the door is in use as a door.
        var sounds = door.AddComponent<SoundProp>();
        sounds.eventIs = true;
        sounds.moveAudio = [Clip(arena, "propMove"), Clip(arena, "propFall")];
        return door;
    }

    private static AudioClip Clip(GameHarness arena, string name) => (AudioClip)arena.Library.Assets.Find(typeof(AudioClip), name)!;

    [Theory]
    [InlineData(GameTags.Door, RigidbodyConstraints.None)]
    [InlineData(Tags.Untagged, RigidbodyConstraints.FreezeAll)]
    public void The_pursuer_knocks_loose_the_doors_it_bumps_into_and_says_what_it_hit(string tag, RigidbodyConstraints after)
    {
        using var arena = new GameHarness();
        GameObject? door = null;
        arena.Enter(2, () =>
        {
            SceneParts.Room(8f);
            // A loose door leaf across its way: the pursuer, broader than the way keeps off things, brushes it going round.
            door = Door(new Vector3(0f, 1f, 3f), tag, arena);
            // Beyond the door's reach, so it stays shut.
            arena.PlacePlayer(new Vector3(0f, 0f, 7f));
            arena.Furniture();
            arena.Place("PursuerZombie", new Vector3(0f, 0f, -3f));
        });

        // Long enough to walk from z = -3 to the leaf at z = 3 and push it about.
        arena.Seconds(6f);

        Assert.Contains(arena.LogLines, line => line.Contains($"bumped into '{tag}'"));
        Assert.Equal(after, door!.GetComponent<Rigidbody>()!.constraints);
        // Both flags start true: the tagged row expects each cleared, the untagged row each left
        // alone.
        Assert.Equal(tag != GameTags.Door, door.GetComponent<AutoDoor>()!.enabled);
        Assert.Equal(tag != GameTags.Door, door.GetComponent<SoundProp>()!.eventIs);
        // Knocked loose and pushed about, the door is heard.
        Assert.Equal(tag == GameTags.Door, arena.Sounds("propMove").Any(sound => sound.Object == "Door"));
    }
}
