namespace Nightward.Solver;

/// <summary>
/// When a trial stops besides a catch or a clear: not before <see cref="NotBefore"/>; then, with a
/// <see cref="Target"/>, once the player has got there, stands stuck or reaches <see cref="GiveUpAt"/>.
/// With <see cref="TapsInView"/>, a tap outside the picture's safe middle (where a player could
/// not have tapped) stops it at once.
/// </summary>
public readonly record struct TrialStop(float NotBefore, Vector2? Target, float GiveUpAt, bool TapsInView = true);
