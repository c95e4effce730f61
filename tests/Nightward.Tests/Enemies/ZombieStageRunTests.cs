/*
 * Plays one whole attempt in the zombie test stage from a scripted tap, with nothing written into
 * the sensor. A frame loop notes when each milestone first happens (sighting, chase destination,
 * catch, reload), and the asserts afterwards check their places and order.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.Engine.Navigation;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class ZombieStageRunTests
{
    [Fact]
    public void In_the_zombie_test_stage_the_patrol_sees_the_walking_player_comes_to_where_it_saw_them_catches_them_and_the_stage_starts_again()
    {
        using var game = new GameHarness();
        Vector3? seenAt = null;
        Vector3? chasedTo = null;
        int caughtFrame = -1;
        int reloadFrame = -1;

        // Once the player has taken the controls, one tap on the floor: out from behind the
        // partition at walking pace, to stand in the zombie's path.
        game.Play(InputScript.Parse("[{ \"t\": 3, \"tap\": [2, -5.5] }]"));
        game.Enter(2, "ZombieTestStage");
        int loadsAtStart = game.Loads.Count;

        // At most 1800 frames, one minute. A milestone that was not reached keeps its null or -1
        // and fails its assert.
        for (int frame = 1; frame <= 60 * 30 && reloadFrame < 0; frame++)
        {
            game.Frames(1);
            // Checked before anything else is read, because after a reload the zombie and
            // controller belong to the new attempt.
            if (game.Loads.Count > loadsAtStart)
            {
                reloadFrame = frame;
                break;
            }
            GameObject zombie = game.Zombie;
            var sensor = zombie.GetComponent<ZombieSight>()!;
            // The else delays reading the destination to a frame after the sighting, when the
            // chase has had time to pass it to the agent.
            if (seenAt == null && sensor.verdict == ZombieVerdict.Noticed) seenAt = sensor.lastSighting;
            else if (seenAt != null && chasedTo == null) chasedTo = zombie.GetComponent<NavMeshAgent>()!.destination;
            if (caughtFrame < 0 && !game.Controller.playerAlive) caughtFrame = frame;
        }

        Assert.NotNull(seenAt);
        Assert.True(Vector3.Distance(seenAt.Value, new Vector3(2f, 0f, -5.5f)) < 3f, $"seen at {seenAt}");
        Assert.Equal(seenAt, chasedTo);
        Assert.True(caughtFrame > 0, "the zombie caught the player");
        Assert.Contains(game.Sounds("caught"), sound => sound.Frame >= caughtFrame - 1);
        Assert.True(reloadFrame > caughtFrame, "the stage started again");
        // The caught delay, then the fade to red, then the same stage.
        Assert.InRange((reloadFrame - caughtFrame) / 30f, 1.5f, 10f);
        Assert.Equal("Stage_2", game.Loads[^1]);
        Assert.True(game.Controller.playerAlive);
        Assert.Equal(new Vector3(4f, 0f, 5f), game.Zombie.transform.position);
    }
}
