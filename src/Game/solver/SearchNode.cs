namespace Nightward.Solver;

/// <summary>A played script prefix the search may go on from: its taps and where they left the player.</summary>
public sealed class SearchNode
{
    public SearchNode(IReadOnlyList<PlannedTap> taps, TrialOutcome outcome, float remaining, float score, int depth)
    {
        Taps = taps;
        Outcome = outcome;
        Remaining = remaining;
        Score = score;
        Depth = depth;
    }

    public IReadOnlyList<PlannedTap> Taps { get; }
    public TrialOutcome Outcome { get; }
    /// <summary>Units still to walk to the exit (by the key where one is needed).</summary>
    public float Remaining { get; }
    /// <summary>Lower is better: the way to go, the time taken and the risks run.</summary>
    public float Score { get; }
    public int Depth { get; }
    public bool Expanded { get; set; }
}
