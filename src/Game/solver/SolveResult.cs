namespace Nightward.Solver;

/// <summary>What the solver found for a stage, and the figures of its search.</summary>
public sealed record SolveResult
{
    public required string SceneName { get; init; }
    public required StageEntry Entry { get; init; }
    public bool Found => Taps != null;
    /// <summary>The taps of the best route, or null when none was found in time.</summary>
    public IReadOnlyList<PlannedTap>? Taps { get; init; }
    /// <summary>Seconds of play until the best route stands in the exit.</summary>
    public float ClearTime { get; init; }
    /// <summary>The closest any zombie came on the best route, in units (infinity without zombies).</summary>
    public float ClosestCall { get; init; } = float.PositiveInfinity;
    /// <summary>Whether a zombie noticed the player on the best route.</summary>
    public bool RouteNoticed { get; init; }
    /// <summary>Candidates played, the checks of the found script included.</summary>
    public int Attempts { get; init; }
    public int Caught { get; init; }
    public int Noticed { get; init; }
    public double MachineSeconds { get; init; }
    /// <summary>Seconds of processor time over all cores.</summary>
    public double ProcessorSeconds { get; init; }
    /// <summary>Frames played over all candidates.</summary>
    public long Frames { get; init; }
    /// <summary>Without a route: how close the best candidate got (units still to go).</summary>
    public float BestRemaining { get; init; }
    /// <summary>Why nothing was found, when nothing was.</summary>
    public string? Failure { get; init; }

    public float CaughtShare => Attempts == 0 ? 0f : (float)Caught / Attempts;
    public float NoticedShare => Attempts == 0 ? 0f : (float)Noticed / Attempts;
}
