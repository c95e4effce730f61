namespace Nightward.Level;

/// <summary>
/// Whether the player has turned away from the way it faced when the stage began: more than
/// about 35 degrees either way. A player who starts turned has not turned yet.
/// </summary>
public static class TurnTest
{
    public static bool HasTurned(Transform player, Quaternion startFacing)
    {
        float y = (Quaternion.Inverse(startFacing) * player.localRotation).Y;
        return y > 0.3f || y < -0.3f;
    }
}
