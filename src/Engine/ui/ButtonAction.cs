using System.Reflection;

namespace Nightward.Engine.UI;

/// <summary>A public operation of a component that a button calls when pressed.</summary>
public sealed class ButtonAction
{
    private MethodInfo? resolved;

    public Component? target;
    public string method = "";

    public void Invoke()
    {
        if (target == null) throw new InvalidOperationException($"A button action for '{method}' has no target component.");
        resolved ??= target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no public operation '{method}()' for a button to call.");
        // A press in the frame the target's scene came in finds it started, as any message would.
        if (!target.IsDestroyed && target.owner != null) target.owner.Runtime.Objects.ReadyForMessages(target);
        resolved.Invoke(target, null);
    }
}
