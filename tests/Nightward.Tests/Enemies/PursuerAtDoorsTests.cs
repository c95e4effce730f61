using System.Numerics;
using System.Text.Json;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Enemies;
using Nightward.Level;
using Nightward.Player;

namespace Nightward.Tests.Enemies;

/// <summary>The pursuer against every door the game's content has: no door holds it for good, and none it got through shuts the way again.</summary>
public sealed class PursuerAtDoorsTests
{
    public enum Outcome { ThrownOpen, KnockedDown }

    /// <summary>Every door template of the game's content, which way it faces, and what the pursuer does to it.</summary>
    public static TheoryData<string, float, Outcome> Doors => new()
    {
        { "Door", 0f, Outcome.ThrownOpen },
        { "LockedDoor", 0f, Outcome.ThrownOpen },
        { "BreakableDoor", 0f, Outcome.KnockedDown },
        // Bumped on its face rather than its back.
        { "BreakableDoor", 180f, Outcome.KnockedDown },
    };

    private static readonly Vector3 DoorAt = new(-5f, 0f, 0f);
    private static readonly Vector3 SouthOfDoor = new(-5f, 0f, -5f);
    private static readonly Vector3 NorthOfDoor = new(-5f, 0f, 5f);

    [Theory]
    [MemberData(nameof(Doors))]
    public void The_pursuer_gets_through_a_shut_door_out_of_its_way_and_the_doorway_stays_open_after(string template, float yawDegrees, Outcome outcome)
    {
        using var arena = new GameHarness();
        GameObject door = null!, pursuer = null!, player = null!;
        arena.Enter(2, () =>
        {
            SceneParts.Room(8f);
            // A wall across the room at z = 0, its one doorway far to the west, the door shut in it.
            SceneParts.Wall(new Vector3(-7f, 1.1f, 0f), new Vector3(2f, 2.2f, 0.3f));
            SceneParts.Wall(new Vector3(2f, 1.1f, 0f), new Vector3(12f, 2.2f, 0.3f));
            door = arena.Place(template, DoorAt, yawDegrees);
            // The player far from the door, so it stays shut; the pursuer hunts another patient
            // across the wall, whom the nearest way along the wall would leave 5 units off.
            arena.Furniture();
            player = arena.PlacePlayer(SouthOfDoor + new Vector3(-1.5f, 0f, -1.5f));
            SceneParts.EventTarget(new Vector3(5f, 0f, 5f));
            pursuer = arena.Place("PursuerZombie", new Vector3(5f, 0f, -5f), configure: zombie => zombie.GetComponent<PursuerSense>()!.huntsEventTarget = true);
        });
        BoxCollider doorway = door.GetComponent<BoxCollider>()!;
        Assert.True(doorway.enabled && !doorway.isTrigger);

        arena.Seconds(16f);

        Assert.True(pursuer.transform.position.Z > 2f, $"the pursuer is held at z = {pursuer.transform.position.Z} by the {template}");
        Assert.False(doorway.enabled, "the doorway is still blocked");
        Assert.False(door.GetComponent<AutoDoor>()!.enabled);
        if (outcome == Outcome.KnockedDown)
        {
            Assert.True(door.GetComponent<LooseDoorFall>()!.fallen);
            Assert.InRange(Vector3.Dot(door.transform.up, Vector3.UnitY), -0.05f, 0.05f);
            // Bumped from the south, it fell to the north, away from the pursuer.
            Assert.True(Vector3.Dot(door.transform.up, Vector3.UnitZ) > 0.95f, $"the door lies with its top toward {door.transform.up}");
            Assert.Contains(arena.Sounds("doorBang"), sound => sound.Object == door.name);
            Assert.Contains(arena.Sounds("doorFall"), sound => sound.Object == door.name);
            // Down, it lies still: no more knocking about.
            Assert.DoesNotContain(arena.Sounds("doorBang"), sound => sound.Time > arena.Time - 4f);
        }
        else
        {
            Assert.True(door.GetComponent<AutoDoor>()!.doorOpenIs);
            Assert.Contains(arena.Sounds("doorOpen"), sound => sound.Object == door.name);
        }

        // The player walks through, away past the door's reach, and back, tapping the floor a few
        // steps ahead at a time: the way stays open.
        // Given back its controls, the player takes them after its start delay.
        player.GetComponent<PlayerControl>()!.enabled = true;
        arena.Seconds(2.5f);
        Vector3 farSouth = SouthOfDoor + new Vector3(-1.5f, 0f, -1.5f);
        foreach (Vector3 spot in new[] { SouthOfDoor, DoorAt, NorthOfDoor, DoorAt, SouthOfDoor, farSouth, SouthOfDoor, DoorAt, NorthOfDoor })
        {
            arena.Play([new InputEvent(arena.Time + 0.1f, InputEventKind.Tap) { Point = new Vector2(spot.X, spot.Z) }]);
            arena.Seconds(7f);
            Vector3 reached = player.transform.position;
            Assert.True(Vector2.Distance(new Vector2(reached.X, reached.Z), new Vector2(spot.X, spot.Z)) < 0.3f, $"the player stopped at {reached} on the way to {spot}");
            Assert.False(doorway.enabled, "the door shut the way again");
        }
        Assert.True(arena.Runtime.Navigation.Grid!.Raycast(SouthOfDoor, NorthOfDoor));
    }

    [Fact]
    public void Every_door_template_of_the_game_is_in_the_table()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "templates");
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var roots = Directory.GetFiles(folder, "*.json").ToDictionary(
            file => Path.GetFileNameWithoutExtension(file),
            file => JsonDocument.Parse(File.ReadAllText(file), options).RootElement.Clone());
        string? TagOf(string name) =>
            roots[name].TryGetProperty("tag", out JsonElement tag) ? tag.GetString()
            : roots[name].TryGetProperty("template", out JsonElement basedOn) ? TagOf(basedOn.GetString()!) : null;

        string[] doors = roots.Keys.Where(name => TagOf(name) == GameTags.Door).Order().ToArray();

        Assert.Equal(Doors.Select(row => (string)row[0]).Distinct().Order(), doors);
    }
}
