using System.Numerics;
using Nightward.Engine;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class VariantSightTests
{
    // The fast zombie stands at the origin facing +z; the player stands on the z axis, facing
    // the zombie (yaw 180 when in front) or away from it.
    [Theory]
    [InlineData(1.5f, true, false, ZombieVerdict.StepBack)]    // shone on from close by: not a catch
    [InlineData(1.5f, false, false, ZombieVerdict.WithinReach)]   // the same player turned away is caught
    [InlineData(5.5f, true, false, ZombieVerdict.StepBack)]    // still within 6 units
    [InlineData(7f, true, false, ZombieVerdict.Noticed)]      // too far to dazzle: only seen
    [InlineData(7f, false, false, ZombieVerdict.Noticed)]
    public void The_fast_zombie_tells_being_shone_on_from_a_catch(float distance, bool facingZombie, bool running, ZombieVerdict verdict)
    {
        using var arena = new GameHarness();
        FastZombieSight? sensor = null;
        arena.Enter(2, () =>
        {
            arena.Furniture();
            arena.PlacePlayer(new Vector3(0f, 0f, distance), yawDegrees: facingZombie ? 180f : 0f, running: running);
            sensor = arena.PlaceSensor<FastZombieSight>(Vector3.Zero);
        });

        Assert.Equal(verdict, sensor!.verdict);
        Assert.Equal(new Vector3(0f, 0f, distance), sensor.lastSighting);
    }

    [Theory]
    [InlineData(false, ZombieVerdict.Nothing)]
    [InlineData(true, ZombieVerdict.Noticed)]
    public void Outside_its_wide_cone_the_fast_zombie_only_hears(bool running, ZombieVerdict verdict)
    {
        using var arena = new GameHarness();
        FastZombieSight? sensor = null;
        arena.Enter(2, () =>
        {
            arena.Furniture();
            // 4 units behind it, facing it: the light is on its back, outside its 110° cone.
            arena.PlacePlayer(new Vector3(0f, 0f, -4f), yawDegrees: 0f, running: running);
            sensor = arena.PlaceSensor<FastZombieSight>(Vector3.Zero);
        });

        Assert.Equal(verdict, sensor!.verdict);
    }

    [Fact]
    public void The_fast_zombie_looks_again_every_03_seconds()
    {
        using var arena = new GameHarness();
        FastZombieSight? sensor = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            arena.Furniture();
            player = arena.PlacePlayer(new Vector3(0f, 0f, 30f));
            sensor = arena.PlaceSensor<FastZombieSight>(Vector3.Zero);
        });
        player!.GetComponent<Rigidbody>()!.position = new Vector3(0f, 0f, 5f);
        int frames = 0;
        while (sensor!.verdict == ZombieVerdict.Nothing && frames < 30)
        {
            arena.Frames(1);
            frames++;
        }
        Assert.Equal(9, frames);
    }

    [Theory]
    [InlineData(20f, false, ZombieVerdict.Noticed)]
    [InlineData(5f, true, ZombieVerdict.Noticed)]
    [InlineData(2.9f, true, ZombieVerdict.WithinReach)]
    [InlineData(2.9f, false, ZombieVerdict.WithinReach)]
    public void The_pursuer_knows_where_the_player_is_through_walls_and_catches_below_3(float distance, bool wallBetween, ZombieVerdict verdict)
    {
        using var arena = new GameHarness();
        PursuerSense? sensor = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            arena.Furniture();
            if (wallBetween) SceneParts.Wall(new Vector3(0f, 1f, -distance / 2f), new Vector3(4f, 2f, 0.3f));
            player = arena.PlacePlayer(new Vector3(0f, 0f, -distance));
            sensor = arena.PlaceSensor<PursuerSense>(Vector3.Zero);
        });
        Assert.Equal(verdict, sensor!.verdict);
        Assert.Equal(new Vector3(0f, 0f, -distance), sensor.lastSighting);

        // Every second it learns the player's current place, and never lets the verdict rest at 0.
        sensor.verdict = ZombieVerdict.Nothing;
        player!.GetComponent<Rigidbody>()!.position = new Vector3(12f, 0f, -distance);
        arena.Seconds(1.05f);
        Assert.Equal(ZombieVerdict.Noticed, sensor.verdict);
        Assert.Equal(new Vector3(12f, 0f, -distance), sensor.lastSighting);
    }
}
