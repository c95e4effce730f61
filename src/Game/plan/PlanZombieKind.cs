namespace Nightward.Plan;

/// <summary>The kinds of zombie the plan tells apart, each with its own colour and letter.</summary>
public enum PlanZombieKind
{
    Ordinary,
    Fast,
    Pursuer,
    Grabbing,
    Follower,
    /// <summary>A zombie of a scripted scene: it hunts its event target, never the player.</summary>
    Event,
}
