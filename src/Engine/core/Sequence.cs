using System.Collections;

namespace Nightward.Engine;

/// <summary>A running timed sequence: a C# iterator stepped by the runtime.</summary>
public sealed class Sequence
{
    internal readonly Component owner;
    /// <summary>The routine being stepped; those it is nested in wait below it, the outermost first.</summary>
    private IEnumerator? top;
    // Most sequences nest nothing: the stack is made when one does.
    private Stack<IEnumerator>? outer;
    internal SequenceWait wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal Func<bool>? resumeWhen;
    internal Sequence? waitingFor;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        top = routine;
    }

    internal IEnumerator? Top => top;

    /// <summary>Room for routines nested <paramref name="depth"/> deep, made before the sequence starts.</summary>
    internal void MakeRoomToNest(int depth) => outer ??= new Stack<IEnumerator>(depth);

    internal void Nest(IEnumerator routine)
    {
        (outer ??= new Stack<IEnumerator>()).Push(top!);
        top = routine;
    }

    /// <summary>The top routine has ended; false when it was the outermost.</summary>
    internal bool Unnest()
    {
        top = outer is { Count: > 0 } ? outer.Pop() : null;
        return top != null;
    }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Set when the runtime starts it; a sequence made ahead of its moment waits unstarted until then.</summary>
    public bool HasStarted { get; internal set; }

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
