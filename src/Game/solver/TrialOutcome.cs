namespace Nightward.Solver;

/// <summary>What came of one played candidate, up to the moment it stopped.</summary>
public sealed record TrialOutcome
{
    public TrialEnd End { get; init; }
    /// <summary>Seconds of the run when it stopped.</summary>
    public float EndTime { get; init; }
    /// <summary>The player's floor point when it stopped.</summary>
    public Vector2 Position { get; init; }
    /// <summary>The floor point under the middle of the picture when it stopped.</summary>
    public Vector2 CameraCentre { get; init; }
    /// <summary>Which of the stage's locked doors had been unlocked (bit i: locked door i of the survey).</summary>
    public int UnlockedDoors { get; init; }
    /// <summary>When the player was first noticed by a zombie hunting it, or null.</summary>
    public float? NoticedAt { get; init; }
    /// <summary>The closest any zombie hunting the player came, in units; infinity on a stage without one.</summary>
    public float ClosestZombie { get; init; } = float.PositiveInfinity;
    /// <summary>Where the zombies hunting the player stood when it stopped.</summary>
    public IReadOnlyList<Vector2> Hunters { get; init; } = [];
    /// <summary>Frames played.</summary>
    public int Frames { get; init; }

    public bool Cleared => End == TrialEnd.Cleared;
    public bool Caught => End == TrialEnd.Caught;
    public bool Noticed => NoticedAt != null;
}
