namespace Nightward.Level;

/// <summary>Whether the player has turned away from the way it started facing: more than about 35 degrees either way.</summary>
public static class TurnTest
{
    public static bool HasTurned(Transform player)
    {
        float y = player.localRotation.Y;
        return y > 0.3f || y < -0.3f;
    }
}
