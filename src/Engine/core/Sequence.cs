using System.Collections;

namespace Nightward.Engine;

/// <summary>A running timed sequence: a C# iterator stepped by the runtime.</summary>
public sealed class Sequence
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> routines = new();
    internal SequenceWait wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal Func<bool>? resumeWhen;
    internal Sequence? waitingFor;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        routines.Push(routine);
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

internal enum SequenceWait
{
    Frame,
    GameTime,
    RealTime,
    Condition,
    OtherSequence,
}
