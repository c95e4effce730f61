using System.Numerics;
using Nightward.Engine;
using Nightward.Enemies;
using Nightward.Player;

namespace Nightward.Tests.Enemies;

public sealed class NoiseDrawsZombiesTests
{
    /// <summary>
    /// A walled room with the tipping cabinet at its middle, the player far off behind a wall, and
    /// zombies standing about, all facing away from the cabinet; the test knocks the cabinet over.
    /// </summary>
    private sealed class FallingCabinetRoom
    {
        public readonly ZombieArena Arena = new();
        public GameObject Cabinet = null!;
        public ZombieSensor Near = null!, Far = null!, EventZombie = null!;

        public FallingCabinetRoom()
        {
            Arena.Enter(arena =>
            {
                ZombieArena.Room(16f);
                ZombieArena.Wall(new Vector3(0f, 1f, -12f), new Vector3(31f, 2f, 0.5f));
                ZombieArena.PlayerAt(new Vector3(0f, 0f, -14f));
                ZombieArena.EventTargetAt(new Vector3(-14f, 0f, -14f));
                arena.Furniture();
                Cabinet = arena.Library.FindTemplate("TippingCabinet")!.Instantiate(Vector3.Zero, Quaternion.Identity);
                Near = arena.Zombie("Zombie", new Vector3(-11.5f, 0f, 0f), 270f).GetComponent<ZombieSensor>()!;
                Far = arena.Zombie("Zombie", new Vector3(12.5f, 0f, 0f), 90f).GetComponent<ZombieSensor>()!;
                EventZombie = arena.Zombie("Zombie", new Vector3(0f, 0f, 6f), 0f,
                    zombie => zombie.GetComponent<ZombieSight>()!.huntsEventTarget = true).GetComponent<ZombieSensor>()!;
            });
        }

        public void KnockOver()
        {
            Cabinet.GetComponent<BoxCollider>()!.enabled = false;
            Cabinet.transform.rotation = QuaternionMath.Euler(0f, 0f, 90f);
        }
    }

    [Fact]
    public void Zombies_within_earshot_come_to_where_the_cabinet_fell_and_then_give_up()
    {
        var room = new FallingCabinetRoom();
        using ZombieArena arena = room.Arena;
        // The prop's own two quiet seconds first, as at every stage start.
        arena.Seconds(2.5f);
        Assert.All([room.Near, room.Far, room.EventZombie], sensor => Assert.Equal(ZombieVerdict.Nothing, sensor.verdict));

        room.KnockOver();
        arena.Frames(2);

        Assert.Contains(arena.Game.Audio.Sounds, sound => sound.Clip == "glassBreak" && sound.Object == "Tipping Cabinet");
        Assert.Equal(ZombieVerdict.Noticed, room.Near.verdict);
        Assert.Equal(Vector3.Zero, room.Near.lastSighting);
        // 12.5 units off is past the 12 the fall carries; an event zombie hunts only its target.
        Assert.Equal(ZombieVerdict.Nothing, room.Far.verdict);
        Assert.Equal(ZombieVerdict.Nothing, room.EventZombie.verdict);

        arena.Seconds(12f);
        Assert.Equal(ZombieVerdict.Nothing, room.Near.verdict);
        Assert.True(Vector3.Distance(room.Near.transform.position, Vector3.Zero) < 1.2f,
            $"the zombie that heard the fall stopped at {room.Near.transform.position}, not where the cabinet fell");
        Assert.True(Vector3.Distance(room.Far.transform.position, new Vector3(12.5f, 0f, 0f)) < 0.1f, "the zombie out of earshot moved");
    }
}
