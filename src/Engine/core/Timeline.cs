namespace Nightward.Engine;

/// <summary>
/// The clock of one timed moment, started where a sequence stands. Its waits name seconds since
/// that start rather than since the last step, so the steps keep their times whatever the frames.
/// </summary>
public readonly struct Timeline
{
    private readonly float began;

    private Timeline(float began) => this.began = began;

    /// <summary>A timeline whose second 0 is the current game time.</summary>
    public static Timeline StartingNow() => new(Time.time);

    /// <summary>Waits until <paramref name="second"/> seconds of game time after the start; a second already past resumes in the next pass.</summary>
    public WaitSeconds At(float second) => Wait.Seconds(began + second - Time.time);
}
