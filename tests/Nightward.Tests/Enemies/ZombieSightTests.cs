using System.Numerics;
using Nightward.Engine;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class ZombieSightTests
{
    private static Vector3 At(float distance, float degreesOffFacing) =>
        new(distance * MathF.Sin(degreesOffFacing * MathF.PI / 180f), 0f, distance * MathF.Cos(degreesOffFacing * MathF.PI / 180f));

    // The zombie stands at the origin facing +z; the player stands at a distance and angle off that facing.
    [Theory]
    [InlineData(8f, 180f, true, false, false, ZombieVerdict.Noticed)]     // running behind, heard
    [InlineData(9.5f, 180f, true, false, false, ZombieVerdict.Nothing)]   // too far to hear
    [InlineData(5f, 39f, false, false, false, ZombieVerdict.Noticed)]     // walking inside the cone
    [InlineData(5f, 45f, false, false, false, ZombieVerdict.Nothing)]     // walking outside the cone
    [InlineData(1.5f, 180f, false, false, false, ZombieVerdict.WithinReach)]  // behind, but within reach
    [InlineData(1.5f, 90f, true, false, false, ZombieVerdict.WithinReach)]    // running within reach is still a catch
    [InlineData(8f, 180f, true, true, false, ZombieVerdict.Nothing)]      // a wall hides the running player
    [InlineData(5f, 0f, false, true, false, ZombieVerdict.Nothing)]       // and the one straight ahead
    [InlineData(5f, 180f, true, false, true, ZombieVerdict.Nothing)]      // an event zombie cannot hear
    [InlineData(5f, 20f, false, false, true, ZombieVerdict.Noticed)]      // but sees its target in the cone
    [InlineData(1.5f, 180f, false, false, true, ZombieVerdict.WithinReach)]   // and reaches it from behind
    public void The_first_look_at_creation_gives_the_verdict(float distance, float offFacing, bool running, bool wallBetween, bool eventZombie, ZombieVerdict verdict)
    {
        using var arena = new GameHarness();
        ZombieSight? sensor = null;
        Vector3 target = At(distance, offFacing);
        arena.Enter(2, () =>
        {
            arena.Furniture();
            if (wallBetween) SceneParts.Wall(target * 0.5f + new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f) * 0.3f);
            arena.PlacePlayer(eventZombie ? new Vector3(0f, 0f, -30f) : target, running: running);
            if (eventZombie) SceneParts.EventTarget(target);
            sensor = arena.PlaceSensor<ZombieSight>(Vector3.Zero, eventZombie: eventZombie);
        });

        Assert.Equal(verdict, sensor!.verdict);
        Assert.Equal(verdict == ZombieVerdict.Nothing ? Vector3.Zero : target, sensor.lastSighting);
    }

    [Fact]
    public void The_verdict_stays_after_the_player_leaves_the_cone_and_the_next_look_follows_the_period()
    {
        using var arena = new GameHarness();
        ZombieSight? sensor = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            arena.Furniture();
            player = arena.PlacePlayer(new Vector3(0f, 0f, 5f));
            sensor = arena.PlaceSensor<ZombieSight>(Vector3.Zero);
        });
        Assert.Equal(ZombieVerdict.Noticed, sensor!.verdict);

        player!.GetComponent<Rigidbody>()!.position = new Vector3(0f, 0f, -5f);
        arena.Seconds(3f);

        Assert.Equal(ZombieVerdict.Noticed, sensor.verdict);
        Assert.Equal(new Vector3(0f, 0f, 5f), sensor.lastSighting);

        // A walk back into the cone is seen at the next look, within one period.
        player.GetComponent<Rigidbody>()!.position = new Vector3(1f, 0f, 6f);
        arena.Seconds(1.1f);
        Assert.Equal(new Vector3(1f, 0f, 6f), sensor.lastSighting);
    }

    [Fact]
    public void Each_zombie_looks_at_its_own_period_of_090_to_109_seconds()
    {
        using var arena = new GameHarness();
        var sensors = new List<ZombieSight>();
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            arena.Furniture();
            player = arena.PlacePlayer(new Vector3(0f, 0f, 40f), running: true);
            // A ring facing outwards: a running player at its centre is heard by each at its next look.
            for (int index = 0; index < 10; index++)
            {
                float degrees = index * 36f;
                sensors.Add(arena.PlaceSensor<ZombieSight>(At(4f, degrees), yawDegrees: degrees));
            }
        });
        Assert.All(sensors, sensor => Assert.Equal(ZombieVerdict.Nothing, sensor.verdict));
        player!.GetComponent<Rigidbody>()!.position = Vector3.Zero;

        var notices = sensors.Select(_ => new List<float>()).ToArray();
        for (int frame = 0; frame < 75; frame++)
        {
            arena.Frames(1);
            for (int index = 0; index < sensors.Count; index++)
            {
                if (sensors[index].verdict == ZombieVerdict.Nothing) continue;
                notices[index].Add(arena.Runtime.Clock.Time);
                sensors[index].verdict = ZombieVerdict.Nothing;
            }
        }

        const float frame30 = 1f / 30f;
        foreach (List<float> times in notices)
        {
            Assert.Equal(2, times.Count);
            // The first look was at creation, time 0: the next comes one period later.
            Assert.InRange(times[0], 0.9f - 0.001f, 1.09f + frame30 + 0.001f);
            Assert.InRange(times[1] - times[0], times[0] - frame30 - 0.001f, times[0] + frame30 + 0.001f);
        }
        Assert.True(notices.Select(times => times[0]).Distinct().Count() >= 3, "the zombies' looks fall at different moments");
    }

    [Fact]
    public void Each_look_casts_exactly_one_ray_and_nothing_is_cast_between_looks()
    {
        using var arena = new GameHarness();
        arena.Enter(2, () =>
        {
            arena.Furniture();
            arena.PlacePlayer(new Vector3(0f, 0f, 5f));
            arena.PlaceSensor<ZombieSight>(Vector3.Zero);
            arena.PlaceSensor<FastZombieSight>(new Vector3(3f, 0f, 0f));
            arena.PlaceSensor<PursuerSense>(new Vector3(-3f, 0f, 0f));
        });
        long before = arena.Runtime.Physics.RaycastCount;

        arena.Seconds(3f);

        // Three seconds: the ordinary sensor looks 2 or 3 more times, the fast one 10, the pursuer casts none.
        long cast = arena.Runtime.Physics.RaycastCount - before;
        Assert.InRange(cast, 2 + 10, 3 + 10);
    }
}
