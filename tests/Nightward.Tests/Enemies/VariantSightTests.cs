using System.Numerics;
using Nightward.Engine;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class VariantSightTests
{
    // The fast zombie stands at the origin facing +z; the player stands on the z axis, facing
    // the zombie (yaw 180 when in front) or away from it.
    [Theory]
    [InlineData(1.5f, true, false, 2)]    // shone on from close by: not a catch
    [InlineData(1.5f, false, false, 3)]   // the same player turned away is caught
    [InlineData(5.5f, true, false, 2)]    // still within 6 units
    [InlineData(7f, true, false, 1)]      // too far to dazzle: only seen
    [InlineData(7f, false, false, 1)]
    public void The_fast_zombie_tells_being_shone_on_from_a_catch(float distance, bool facingZombie, bool running, int verdict)
    {
        using var arena = new ZombieArena();
        Enemy2Sight? sensor = null;
        arena.Enter(_ =>
        {
            ZombieArena.PlayerAt(new Vector3(0f, 0f, distance), yawDegrees: facingZombie ? 180f : 0f, running: running);
            sensor = ZombieArena.SensorAt<Enemy2Sight>(Vector3.Zero);
        });

        Assert.Equal(verdict, sensor!.playerInSight);
        Assert.Equal(new Vector3(0f, 0f, distance), sensor.personalLastSighting);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Outside_its_wide_cone_the_fast_zombie_only_hears(bool running, int verdict)
    {
        using var arena = new ZombieArena();
        Enemy2Sight? sensor = null;
        arena.Enter(_ =>
        {
            // 4 units behind it, facing it: the light is on its back, outside its 110° cone.
            ZombieArena.PlayerAt(new Vector3(0f, 0f, -4f), yawDegrees: 0f, running: running);
            sensor = ZombieArena.SensorAt<Enemy2Sight>(Vector3.Zero);
        });

        Assert.Equal(verdict, sensor!.playerInSight);
    }

    [Fact]
    public void The_fast_zombie_looks_again_every_03_seconds()
    {
        using var arena = new ZombieArena();
        Enemy2Sight? sensor = null;
        GameObject? player = null;
        arena.Enter(_ =>
        {
            player = ZombieArena.PlayerAt(new Vector3(0f, 0f, 30f));
            sensor = ZombieArena.SensorAt<Enemy2Sight>(Vector3.Zero);
        });
        player!.GetComponent<Rigidbody>()!.position = new Vector3(0f, 0f, 5f);
        int frames = 0;
        while (sensor!.playerInSight == 0 && frames < 30)
        {
            arena.Frames(1);
            frames++;
        }
        Assert.Equal(9, frames);
    }

    [Theory]
    [InlineData(20f, false, 1)]
    [InlineData(5f, true, 1)]
    [InlineData(2.9f, true, 3)]
    [InlineData(2.9f, false, 3)]
    public void The_pursuer_knows_where_the_player_is_through_walls_and_catches_below_3(float distance, bool wallBetween, int verdict)
    {
        using var arena = new ZombieArena();
        Enemy3Sight? sensor = null;
        GameObject? player = null;
        arena.Enter(_ =>
        {
            if (wallBetween) ZombieArena.Wall(new Vector3(0f, 1f, -distance / 2f), new Vector3(4f, 2f, 0.3f));
            player = ZombieArena.PlayerAt(new Vector3(0f, 0f, -distance));
            sensor = ZombieArena.SensorAt<Enemy3Sight>(Vector3.Zero);
        });
        Assert.Equal(verdict, sensor!.playerInSight);
        Assert.Equal(new Vector3(0f, 0f, -distance), sensor.personalLastSighting);

        // Every second it learns the player's current place, and never lets the verdict rest at 0.
        sensor.playerInSight = 0;
        player!.GetComponent<Rigidbody>()!.position = new Vector3(12f, 0f, -distance);
        arena.Seconds(1.05f);
        Assert.Equal(1, sensor.playerInSight);
        Assert.Equal(new Vector3(12f, 0f, -distance), sensor.personalLastSighting);
    }
}
