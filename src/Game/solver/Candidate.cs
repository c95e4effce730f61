namespace Nightward.Solver;

/// <summary>A node's script with one more move: a tap (a walk or a run) to a floor point, or a wait.</summary>
public sealed record Candidate(SearchNode Parent, IReadOnlyList<PlannedTap> Taps, TrialStop Stop);
