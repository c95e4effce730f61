namespace Nightward.Engine;

/// <summary>What a timed sequence can wait for. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Seconds of game time; frozen while the time scale is 0. Cache it to avoid garbage.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Seconds of real time, which runs on while the game is paused.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public abstract class WaitInstruction
{
}

public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float seconds { get; internal set; } = seconds;
}

public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> condition { get; } = condition;
}
