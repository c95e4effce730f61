namespace Nightward.Engine.UI;

/// <summary>A pressable widget bound to public operations of components.</summary>
public sealed class Button : Component
{
    public List<ButtonAction> onClick = new();
    public bool interactable = true;

    /// <summary>Presses the button: every bound operation runs, in order.</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        foreach (ButtonAction action in onClick) action.Invoke();
    }
}
