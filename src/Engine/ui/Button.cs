namespace Nightward.Engine.UI;

/// <summary>
/// A pressable widget bound to public operations of components. The pointer presses it when a
/// press that began on it ends on it. Its target widget shows whether the pointer is over it or
/// holding it down; the colours change over real time, so the pause menu's buttons answer while
/// the game stands still. The keys and the gamepad reach it through the widget focus.
/// </summary>
public sealed class Button : Component, IFocusTarget
{
    private Color shownColor = Color.white;
    private Color fadeFrom = Color.white;
    private Color fadeTo = Color.white;
    private float fadeElapsed;
    private bool colorSet;

    public List<ButtonAction> onClick = new();
    public bool interactable = true;
    /// <summary>The widget that shows the button's state; the one on the button's object when not set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.82f, 0.82f, 0.82f, 1f);
    public Color pressedColor = new(0.62f, 0.62f, 0.62f, 1f);
    public Color disabledColor = new(0.62f, 0.62f, 0.62f, 0.5f);
    /// <summary>Real seconds a state colour takes to blend in.</summary>
    public float fadeDuration = 0.1f;
    /// <summary>Whether the keys' focus stops here; a button that has a key of its own (the pause button) is left out.</summary>
    public bool navigable = true;
    /// <summary>Taken first when the focus appears on its screen.</summary>
    public bool focusFirst;

    /// <summary>Set by the widget pointer each frame.</summary>
    internal bool PointerInside { get; set; }
    internal bool PointerDown { get; set; }

    public ButtonState State =>
        !interactable ? ButtonState.Disabled
        : PointerDown && PointerInside ? ButtonState.Pressed
        : PointerInside ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>The state colour the target shows at the moment.</summary>
    public Color ShownColor => shownColor;

    protected override void Awake() => targetGraphic ??= gameObject.GetComponent<Graphic>();

    protected override void OnEnable() => gameObject.Runtime.Widgets.Focus.Add(this);

    protected override void OnDisable()
    {
        gameObject.Runtime.Widgets.Focus.Remove(this);
        PointerInside = false;
        PointerDown = false;
        ShowAtOnce(interactable ? normalColor : disabledColor);
    }

    protected override void Update()
    {
        // A button starts at rest and blends into whatever the pointer is doing.
        if (!colorSet) ShowAtOnce(interactable ? normalColor : disabledColor);
        Color wanted = ColorOf(State);
        if (wanted != fadeTo)
        {
            fadeFrom = shownColor;
            fadeTo = wanted;
            fadeElapsed = 0f;
        }
        if (shownColor != fadeTo)
        {
            fadeElapsed += Time.unscaledDeltaTime;
            float progress = fadeDuration <= 0f ? 1f : Mathf.Clamp01(fadeElapsed / fadeDuration);
            shownColor = Color.Lerp(fadeFrom, fadeTo, progress);
        }
        if (targetGraphic != null) targetGraphic.ButtonTint = shownColor;
    }

    private void ShowAtOnce(Color value)
    {
        shownColor = value;
        fadeFrom = value;
        fadeTo = value;
        colorSet = true;
        if (targetGraphic != null) targetGraphic.ButtonTint = value;
    }

    private Color ColorOf(ButtonState state) => state switch
    {
        ButtonState.Highlighted => highlightedColor,
        ButtonState.Pressed => pressedColor,
        ButtonState.Disabled => disabledColor,
        _ => normalColor,
    };

    bool IFocusTarget.CanTakeFocus => navigable && interactable && isActiveAndEnabled;

    Rect IFocusTarget.FocusRect => targetGraphic?.ScreenRect ?? UIRect.ScreenRectOf(gameObject);

    bool IFocusTarget.FocusFirst => focusFirst;

    /// <summary>The pointer reaches the button when the top-most widget at its middle is the button's own or one of its children's.</summary>
    bool IFocusTarget.IsUncovered(Graphic? topWidget)
    {
        for (Transform? walk = topWidget?.transform; walk != null; walk = walk.Parent)
        {
            if (walk == transform) return true;
        }
        return false;
    }

    void IFocusTarget.PressFromFocus() => Press();

    /// <summary>Presses the button: every bound operation runs, in order.</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        foreach (ButtonAction action in onClick) action.Invoke();
    }
}
