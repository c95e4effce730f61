/*
 * Builds a small walled world with a door, a player and a walking enemy, and plays it in two
 * stages. With the player far off the walker must be held back by the door; once the player stands
 * near, the door must swing open and let the walker through.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Navigation;
using Nightward.Level;

namespace Nightward.Tests.Level;

public sealed class DoorTemplateTests
{
    [Fact]
    public void The_ward_door_shuts_the_way_for_walkers_until_the_player_comes_and_it_swings_open()
    {
        using var world = new GameHarness();
        GameObject player = null!, door = null!, walker = null!;
        NavMeshAgent agent = null!;
        world.Load(() =>
        {
            world.Furniture();
            player = world.PlacePlayer(new Vector3(-12f, 0f, 8f));
            // A wall along x at z = 0 with a 2-unit doorway at x = 0, and the door in it.
            SceneParts.Wall(new Vector3(-6f, 1.1f, 0f), new Vector3(10f, 2.2f, 0.4f));
            // Each wall is 10 long, centred at x = -6 or 6, so the inner ends lie at -1 and 1.
            SceneParts.Wall(new Vector3(6f, 1.1f, 0f), new Vector3(10f, 2.2f, 0.4f));
            door = world.Place("Door", Vector3.Zero);
            walker = SceneParts.Body("Walker", new Vector3(0f, 0f, -4f), GameTags.Enemy);
            agent = walker.AddComponent<NavMeshAgent>();
            agent.speed = 1.5f;
        });
        world.Frames(2);
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        world.Seconds(6f);
        // At 1.5 units a second, six seconds are enough for 9 units, and the goal is 8 away, so it
        // is the door and not the time that keeps the walker back.
        Assert.True(walker.transform.position.Z < -0.3f, $"the walker went through the shut door to z = {walker.transform.position.Z}");
        Assert.False(door.GetComponent<AutoDoor>()!.doorOpenIs);

        // About 2.9 units from the door, where the player began more than 14 away.
        SceneParts.MoveTo(player, new Vector3(-2.5f, 0f, 1.5f));
        world.Seconds(1f);
        Transform hinge = door.transform.Find("Hinge")!;
        // The angle has no sign, so a swing to either side passes, within one degree of 95.
        Assert.Equal(95f, QuaternionMath.Angle(Quaternion.Identity, hinge.localRotation), 1f);
        Assert.False(door.GetComponent<BoxCollider>()!.enabled);
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        world.Seconds(8f);

        Assert.True(walker.transform.position.Z > 3f, $"the walker never got through the open door (z = {walker.transform.position.Z})");
        // Exactly one sound from the door in the whole run: it opened once, and the walker's push
        // against it made none.
        Assert.Equal(["doorOpen"], world.SoundsFrom("Door").Select(sound => sound.Clip));
    }
}
