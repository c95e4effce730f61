namespace Nightward.Solver;

/// <summary>How hard and how wide the solver searches.</summary>
public sealed record SolverSettings
{
    /// <summary>Seconds of machine time (wall clock) before the solver gives up.</summary>
    public float BudgetSeconds { get; init; } = 120f;
    /// <summary>Nodes taken forward each round.</summary>
    public int BeamWidth { get; init; } = 8;
    /// <summary>Candidates played at once; each plays in its own runtime.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;
    /// <summary>A found script must clear the stage at each of these frame rates too.</summary>
    public IReadOnlyList<float> CheckedFrameRates { get; init; } = [20f, 30f, 60f];
    /// <summary>Routes longer than this many seconds of play are dropped.</summary>
    public float LongestRoute { get; init; } = 240f;
}
