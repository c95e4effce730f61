using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Nightward.Engine;

/// <summary>
/// Jitter2's contact solver steps in vector code that the ahead-of-time files cannot hold, so it was
/// compiled the first time two bodies touched: 10-12 ms inside the frame of a stage's first contact
/// (stage 16 loads with a door falling, and its load paid it). Compiled once a process, as the first
/// physics world is made (while the window opens), and never run here: nothing the simulation keeps changes.
/// </summary>
internal static class ContactSolverCode
{
    private static int prepared;

    private static readonly string[] SolverSteps = ["Initialize", "UpdatePosition", "PrepareForIterationAccelerated", "IterateAccelerated"];

    public static void PrepareOnce()
    {
        if (Interlocked.Exchange(ref prepared, 1) == 1) return;
        foreach (string name in SolverSteps)
        {
            // Should a later Jitter2 rename a step, it is simply compiled at its first use, as before.
            MethodInfo? step = typeof(ContactData.Contact).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (step != null) RuntimeHelpers.PrepareMethod(step.MethodHandle);
        }
        // The contact pairs' keys are looked up through the framework's comparers, made on first use.
        _ = EqualityComparer<ArbiterKey>.Default.GetHashCode(default);
        _ = EqualityComparer<ObjectPair>.Default.GetHashCode(default);
        // A door shut again is put back into the world through Jitter2's private fields.
        FixedBodyReturn.Prepare();
    }
}
