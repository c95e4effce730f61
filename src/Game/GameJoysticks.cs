namespace Nightward;

/// <summary>The names of the on-screen joysticks the player reads, as the scenes name them.</summary>
public static class GameJoysticks
{
    public const string Move = "MoveController";
    public const string Turn = "TurnController";
}
