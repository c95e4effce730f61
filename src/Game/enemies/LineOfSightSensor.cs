using Nightward.Player;

namespace Nightward.Enemies;

/// <summary>
/// The senses of the ordinary and the fast zombie: they look and listen along one ray on the
/// level's layer, from the first frame and then at their own period.
/// </summary>
public abstract class LineOfSightSensor : ZombieSensor
{
    /// <summary>The farthest the zombie sees or hears.</summary>
    public float targetDistance = 9f;
    /// <summary>Read for its running flag; empty for an event zombie.</summary>
    protected PlayerSteering? playerSteering;

    /// <summary>Seconds between two looks; asked once, as the zombie wakes.</summary>
    protected abstract float ChooseLookPeriod();

    /// <summary>The level's layer, the only one the ray considers.</summary>
    protected const int StageMask = GameLayers.StageMask;

    protected override void Awake()
    {
        player = FindTarget();
        if (!huntsEventTarget) playerSteering = FindPlayerSteering(player);
        lastSighting = transform.position;
        StartTests(ChooseLookPeriod());
    }
}
