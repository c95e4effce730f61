/*
 * Keeps the started sequences in a list and moves each one's iterator on until it yields something
 * to wait for. Start runs the first step at once, inside the caller; Runtime.Step then calls
 * Advance once a frame, which tests each wait and steps the sequences that are ready. Stopping
 * only clears IsRunning, and entries leave the list at the end of Advance, so a routine may start
 * or stop sequences while the list is being walked.
 */
using System.Collections;

namespace Nightward.Engine;

/// <summary>
/// Steps timed sequences once a frame after the updates. A sequence ends when its object is
/// deactivated or destroyed; disabling its component does not end it.
/// </summary>
public sealed class SequenceScheduler
{
    /// <summary>
    /// A clock a hair short of the due time counts as there: a wait due at 2.0 resumes at 1.999995
    /// instead of a frame later.
    /// </summary>
    private const double TimeTolerance = 1e-5;
    private static readonly Predicate<Sequence> HasEnded = sequence => !sequence.IsRunning;

    private readonly Runtime runtime;
    // Room enough that a sequence started in play does not grow the list.
    private readonly List<Sequence> running = new(64);

    internal SequenceScheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine) => Start(new Sequence(owner, routine));

    /// <summary>
    /// Made now, started later by <see cref="Start(Sequence)"/>: its moment makes no garbage, nor do
    /// the first few routines it nests (a moment's shared steps).
    /// </summary>
    internal static Sequence Make(Component owner, IEnumerator routine)
    {
        // Until it is started it counts as not running, so a routine that yields it goes straight
        // on instead of waiting.
        var sequence = new Sequence(owner, routine) { IsRunning = false };
        sequence.MakeRoomToNest(4);
        return sequence;
    }

    internal Sequence Start(Sequence sequence)
    {
        Component owner = sequence.owner;
        // Checked before any state changes, so a sequence refused here can still be started once
        // its object is active.
        if (owner.owner == null || !owner.owner.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a sequence on {owner}: its object is not active.");
        if (sequence.HasStarted)
            throw new InvalidOperationException($"A sequence on {owner} was started a second time; a routine runs once, so make a new one.");
        sequence.HasStarted = true;
        sequence.IsRunning = true;
        // Listed before its first step, so sequences which that step starts come after it. One
        // that ends in that step still counts in RunningCount until the next Advance.
        running.Add(sequence);
        Step(sequence);
        return sequence;
    }

    internal void StopAll(Component owner)
    {
        foreach (Sequence sequence in running)
        {
            if (sequence.owner == owner) sequence.IsRunning = false;
        }
    }

    internal void StopAllOn(GameObject gameObject)
    {
        foreach (Sequence sequence in running)
        {
            if (sequence.owner.owner == gameObject) sequence.IsRunning = false;
        }
    }

    internal void Advance()
    {
        GameClock clock = runtime.Clock;
        int frame = clock.FrameCount;
        double gameTime = clock.PreciseTime;
        double realTime = clock.PreciseUnscaledTime;
        // Sequences started during this pass have run their first step already.
        int count = running.Count;
        for (int index = 0; index < count; index++)
        {
            Sequence sequence = running[index];
            if (!sequence.IsRunning) continue;
            // Tested before the wait, so a condition is not called for an object that is gone or
            // inactive.
            if (sequence.owner.destroyed || !sequence.owner.gameObject.activeInHierarchy)
            {
                sequence.IsRunning = false;
                continue;
            }
            // A null yielded in frame 10 resumes in frame 11, even if Advance runs again during
            // 10. A sequence waiting for another resumes in the same pass when the other ends
            // earlier in the list, otherwise in the next.
            bool ready = sequence.wait switch
            {
                SequenceWait.Frame => frame > sequence.resumeFrame,
                SequenceWait.GameTime => gameTime + TimeTolerance >= sequence.resumeAt,
                SequenceWait.RealTime => realTime + TimeTolerance >= sequence.resumeAt,
                SequenceWait.Condition => sequence.resumeWhen!(),
                SequenceWait.OtherSequence => !sequence.waitingFor!.IsRunning,
                _ => true,
            };
            if (ready) Step(sequence);
        }
        running.RemoveAll(HasEnded);
    }

    /// <summary>
    /// Loops until the routine waits or ends: entering a nested routine, returning from one, or
    /// yielding a wait already met costs no frame.
    /// </summary>
    private void Step(Sequence sequence)
    {
        GameClock clock = runtime.Clock;
        while (sequence.IsRunning)
        {
            IEnumerator top = sequence.Top!;
            if (!top.MoveNext())
            {
                if (!sequence.Unnest())
                {
                    sequence.IsRunning = false;
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    sequence.wait = SequenceWait.Frame;
                    sequence.resumeFrame = clock.FrameCount;
                    return;
                case WaitSeconds seconds:
                    sequence.wait = SequenceWait.GameTime;
                    // Counted from the current clock, not from the last due time, so a late
                    // frame's overshoot is not made up: 0.5 yielded at 10.2 is due at 10.7.
                    sequence.resumeAt = clock.PreciseTime + seconds.seconds;
                    return;
                case WaitRealSeconds seconds:
                    sequence.wait = SequenceWait.RealTime;
                    sequence.resumeAt = clock.PreciseUnscaledTime + seconds.seconds;
                    return;
                case WaitUntil until:
                    if (until.condition()) continue;
                    sequence.wait = SequenceWait.Condition;
                    sequence.resumeWhen = until.condition;
                    return;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    sequence.wait = SequenceWait.OtherSequence;
                    sequence.waitingFor = other;
                    return;
                case IEnumerator nested:
                    sequence.Nest(nested);
                    continue;
                default:
                    throw new InvalidOperationException(
                        $"A sequence on {sequence.owner} yielded a {top.Current.GetType().Name}; yield null, a Wait, a Sequence or an iterator.");
            }
        }
    }
}
