namespace Nightward.Solver;

/// <summary>The scene lacks what the solver steers or aims for (a controller, a player that walks by taps, an exit).</summary>
public sealed class UnsolvableStageException(string message) : Exception(message);
