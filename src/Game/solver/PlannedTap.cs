namespace Nightward.Solver;

/// <summary>One tap of a found script on a floor point; a run is a second tap close behind the first.</summary>
public readonly record struct PlannedTap(float Time, Vector2 Point, bool Run)
{
    /// <summary>The second tap of a run comes this long after the first, well inside the double-tap time.</summary>
    public const float RunTapGap = 0.1f;
}
