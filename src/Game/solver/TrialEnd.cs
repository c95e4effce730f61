namespace Nightward.Solver;

/// <summary>Why a trial stopped.</summary>
public enum TrialEnd
{
    /// <summary>The player stood in the exit.</summary>
    Cleared,
    /// <summary>A zombie caught the player.</summary>
    Caught,
    /// <summary>The player got to the last tap's point (or the wait was over).</summary>
    Arrived,
    /// <summary>The player stopped short of the point (a wall, a locked door, a zombie in the way).</summary>
    Stuck,
    /// <summary>The player was still on the way when the trial gave up.</summary>
    TimedOut,
    /// <summary>A tap fell outside the picture, where a player could not have tapped.</summary>
    OffScreen,
}
