/*
 * Fixes the colours of the plan in one place and turns a zombie kind into its colour, its disc
 * letter and its wording. The values are static and set once, so callers may read them in any
 * order. Some colours do more than show: PlanPicture.DrawGround reads painted pixels back and
 * compares them with Floor to learn where the floor is open. The three switches follow one
 * pattern, and their last arm serves the event zombie.
 */
namespace Nightward.Plan;

/// <summary>The plan's colours: a light floor so the coloured symbols read, dark walls, one colour per zombie kind.</summary>
public static class PlanPalette
{
    public static readonly PlanColor Paper = PlanColor.Hex(0xf7f5ef);
    public static readonly PlanColor Ink = PlanColor.Hex(0x26282e);
    public static readonly PlanColor FaintInk = PlanColor.Hex(0x6d6f76);
    public static readonly PlanColor Nothing = PlanColor.Hex(0x1d2027);
    /// <summary>
    /// Must differ from Nothing, Wall, Door and LockedDoor, because PlanPicture.DrawGround counts a
    /// pixel as open floor only when it holds exactly this colour. With an equal Wall, sight cones
    /// would run through walls.
    /// </summary>
    public static readonly PlanColor Floor = PlanColor.Hex(0xece7da);
    public static readonly PlanColor GridLine = PlanColor.Hex(0xd3ccbb);
    public static readonly PlanColor GridLineFifth = PlanColor.Hex(0xb3aa95);
    public static readonly PlanColor Wall = PlanColor.Hex(0x5f6572);
    public static readonly PlanColor Door = PlanColor.Hex(0x96602c);
    public static readonly PlanColor LockedDoor = PlanColor.Hex(0xc62828);
    public static readonly PlanColor Key = PlanColor.Hex(0xf2b705);
    public static readonly PlanColor Lamp = PlanColor.Hex(0xf5c518);
    public static readonly PlanColor LampReach = PlanColor.Hex(0xd9a400);
    public static readonly PlanColor EventLampReach = PlanColor.Hex(0xe66a00);
    public static readonly PlanColor Alarm = PlanColor.Hex(0xe53935);
    public static readonly PlanColor Player = PlanColor.Hex(0x1565c0);
    public static readonly PlanColor Exit = PlanColor.Hex(0x2e8b3a);
    public static readonly PlanColor Trigger = PlanColor.Hex(0x0a9bd8);
    public static readonly PlanColor Spot = PlanColor.Hex(0x0a7fb0);
    public static readonly PlanColor White = PlanColor.Hex(0xffffff);

    public static PlanColor Zombie(PlanZombieKind kind) => kind switch
    {
        PlanZombieKind.Ordinary => PlanColor.Hex(0xd32f2f),
        PlanZombieKind.Fast => PlanColor.Hex(0xef6c00),
        PlanZombieKind.Pursuer => PlanColor.Hex(0x6a1b9a),
        PlanZombieKind.Grabbing => PlanColor.Hex(0xc2185b),
        PlanZombieKind.Follower => PlanColor.Hex(0x00838f),
        _ => PlanColor.Hex(0x3e3e3e),
    };

    /// <summary>The letter on the zombie's disc.</summary>
    public static string Letter(PlanZombieKind kind) => kind switch
    {
        PlanZombieKind.Ordinary => "Z",
        PlanZombieKind.Fast => "F",
        PlanZombieKind.Pursuer => "H",
        PlanZombieKind.Grabbing => "G",
        PlanZombieKind.Follower => "W",
        _ => "X",
    };

    /// <summary>
    /// PlanZombieKind.Event has no arm of its own and reaches the last one. A new kind would be
    /// shown as an event zombie too, until it gets an arm here, in Zombie and in Letter.
    /// </summary>
    public static string Describe(PlanZombieKind kind) => kind switch
    {
        PlanZombieKind.Ordinary => "zombie",
        PlanZombieKind.Fast => "fast zombie",
        PlanZombieKind.Pursuer => "pursuer (hunts through walls)",
        PlanZombieKind.Grabbing => "grabbing zombie",
        PlanZombieKind.Follower => "follower",
        _ => "event zombie",
    };
}
