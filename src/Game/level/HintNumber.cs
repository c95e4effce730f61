using Nightward.Engine.Animation;

namespace Nightward.Level;

/// <summary>Sets which hint a hint object shows: its Animator's "tutorNo" (0 hides it).</summary>
public static class HintNumber
{
    public const string Parameter = "tutorNo";

    public static Animator Of(GameObject? hint, Component owner, string field)
    {
        if (hint == null) throw new InvalidOperationException($"{owner}: '{field}' names no hint object.");
        Animator animator = hint.GetComponent<Animator>()
            ?? throw new InvalidOperationException($"{owner}: the hint '{hint.name}' in '{field}' has no Animator for \"{Parameter}\".");
        // In its table from now on, at the value it reads: the first change in play does not grow the table.
        animator.SetInteger(Parameter, animator.GetInteger(Parameter));
        return animator;
    }
}
