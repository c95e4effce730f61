using System.Numerics;
using Nightward.Engine;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class NoiseDrawsZombiesTests
{
    [Fact]
    public void Zombies_within_earshot_come_to_where_the_cabinet_fell_and_then_give_up()
    {
        using var arena = new GameHarness();
        GameObject cabinet = null!;
        ZombieSensor near = null!, far = null!, eventZombie = null!;
        arena.Enter(2, () =>
        {
            // The player far off behind a wall; the zombies stand about the cabinet, facing away from it.
            SceneParts.Room(16f);
            SceneParts.Wall(new Vector3(0f, 1f, -12f), new Vector3(31f, 2f, 0.5f));
            arena.PlaceStage(new Vector3(0f, 0f, -14f));
            SceneParts.EventTarget(new Vector3(-14f, 0f, -14f));
            cabinet = arena.Place("TippingCabinet", Vector3.Zero);
            near = arena.Place("Zombie", new Vector3(-11.5f, 0f, 0f), 270f).GetComponent<ZombieSensor>()!;
            far = arena.Place("Zombie", new Vector3(12.5f, 0f, 0f), 90f).GetComponent<ZombieSensor>()!;
            eventZombie = arena.Place("Zombie", new Vector3(0f, 0f, 6f), 0f,
                zombie => zombie.GetComponent<ZombieSight>()!.huntsEventTarget = true).GetComponent<ZombieSensor>()!;
        });
        // The prop's own two quiet seconds first, as at every stage start.
        arena.Seconds(2.5f);
        Assert.All([near, far, eventZombie], sensor => Assert.Equal(ZombieVerdict.Nothing, sensor.verdict));

        // Knocked over as its stage event does it: the box out of the way, lying on its doors.
        cabinet.GetComponent<BoxCollider>()!.enabled = false;
        cabinet.transform.rotation = QuaternionMath.Euler(0f, 0f, 90f);
        arena.Frames(2);

        Assert.Contains(arena.Sounds("glassBreak"), sound => sound.Object == "Tipping Cabinet");
        Assert.Equal(ZombieVerdict.Noticed, near.verdict);
        Assert.Equal(Vector3.Zero, near.lastSighting);
        // 12.5 units off is past the 12 the fall carries; an event zombie hunts only its target.
        Assert.Equal(ZombieVerdict.Nothing, far.verdict);
        Assert.Equal(ZombieVerdict.Nothing, eventZombie.verdict);

        arena.Seconds(12f);
        Assert.Equal(ZombieVerdict.Nothing, near.verdict);
        Assert.True(Vector3.Distance(near.transform.position, Vector3.Zero) < 1.2f,
            $"the zombie that heard the fall stopped at {near.transform.position}, not where the cabinet fell");
        Assert.True(Vector3.Distance(far.transform.position, new Vector3(12.5f, 0f, 0f)) < 0.1f, "the zombie out of earshot moved");
    }
}
