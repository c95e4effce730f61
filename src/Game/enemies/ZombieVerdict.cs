namespace Nightward.Enemies;

/// <summary>What a zombie's sensor makes of its target; the sensor only raises it, the chase lowers it.</summary>
public enum ZombieVerdict
{
    /// <summary>Nothing noticed, or the trail is lost.</summary>
    Nothing,
    /// <summary>Heard or seen: go to where the target last stood.</summary>
    Noticed,
    /// <summary>Shone on: back away from the light.</summary>
    StepBack,
    /// <summary>Close enough to grab.</summary>
    WithinReach,
}
