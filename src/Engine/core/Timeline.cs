namespace Nightward.Engine;

/// <summary>
/// The clock of one timed moment, started where a sequence stands. Its waits name seconds since
/// that start rather than since the last step, so the steps keep their times whatever the frames.
/// </summary>
public readonly struct Timeline
{
    // On the double clock, as the waits themselves: a moment late in a run keeps its times to the frame.
    private readonly double began;
    // One wait for all its steps, set anew by each At: the scheduler reads it as it is yielded.
    private readonly WaitSeconds wait;

    private Timeline(double began, WaitSeconds wait)
    {
        this.began = began;
        this.wait = wait;
    }

    private static double Now => Runtime.Current.Clock.PreciseTime;

    /// <summary>A timeline whose second 0 is the current game time.</summary>
    public static Timeline StartingNow() => new(Now, Wait.Seconds(0f));

    /// <summary>This timeline started again at the current game time, with its wait: one made with the stage starts its moment without garbage.</summary>
    public Timeline StartingAgain() => new(Now, wait);

    /// <summary>
    /// Waits until <paramref name="second"/> seconds of game time after the start; a second already
    /// past resumes in the next pass. The timeline's one wait: yield it before asking for the next.
    /// </summary>
    public WaitSeconds At(float second)
    {
        wait.seconds = (float)(began + second - Now);
        return wait;
    }
}
