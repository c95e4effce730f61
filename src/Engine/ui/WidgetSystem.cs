using System.Numerics;

namespace Nightward.Engine.UI;

/// <summary>
/// The runtime's widgets: the active canvases in drawing order, and the pointer that works them.
/// Each frame, right after the input is read and before any physics step, it finds the top-most
/// widget under the pointer, lights up the button there, drags the joystick a press began on and
/// presses the button a press began and ended on. A press that begins on a widget belongs to the
/// widgets until it ends: the game sees neither the mouse button nor the touch of that press, so
/// a tap on a button or a panel is never also a tap on the floor under it.
/// </summary>
public sealed class WidgetSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sortedCanvases = new();
    private readonly List<Graphic> drawOrder = new();
    private readonly List<OnScreenJoystick> joysticks = new();
    private int canvasTickets;

    private bool pressing;
    private int pressFinger;
    private Graphic? pressedWidget;
    private Button? pressedButton;
    private OnScreenJoystick? draggedJoystick;
    private Button? hoveredButton;

    internal WidgetSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Focus = new WidgetFocus(this);
    }

    /// <summary>The focus that the keys and the gamepad move between buttons.</summary>
    public WidgetFocus Focus { get; }

    /// <summary>The top-most widget that stops presses under the pointer this frame, or none.</summary>
    public Graphic? HoveredWidget { get; private set; }

    /// <summary>Whether the pointer is over a widget that stops presses.</summary>
    public bool IsPointerOverWidget => HoveredWidget != null;

    /// <summary>Whether the current press began on a widget (and so is kept from the game).</summary>
    public bool IsPressOnWidget => pressing;

    /// <summary>The widget the current press began on, or none.</summary>
    public Graphic? PressedWidget => pressing ? pressedWidget : null;

    internal int NextCanvasTicket() => canvasTickets++;

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void Add(OnScreenJoystick joystick)
    {
        if (!joysticks.Contains(joystick)) joysticks.Add(joystick);
    }

    internal void Remove(OnScreenJoystick joystick)
    {
        joysticks.Remove(joystick);
        if (draggedJoystick == joystick) draggedJoystick = null;
    }

    /// <summary>The active root canvases, in drawing order: by sorting order, then creation.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        sortedCanvases.Clear();
        foreach (Canvas canvas in canvases)
        {
            if (!canvas.isActiveAndEnabled || canvas.IsNested) continue;
            int index = sortedCanvases.Count;
            while (index > 0 && After(sortedCanvases[index - 1], canvas)) index--;
            sortedCanvases.Insert(index, canvas);
        }
        return sortedCanvases;
    }

    private static bool After(Canvas first, Canvas second) =>
        first.sortingOrder != second.sortingOrder ? first.sortingOrder > second.sortingOrder : first.CreationTicket > second.CreationTicket;

    /// <summary>Every shown widget, back to front: canvases in order, each tree parents first, children in order.</summary>
    public IReadOnlyList<Graphic> DrawOrder()
    {
        drawOrder.Clear();
        SortedCanvases();
        for (int index = 0; index < sortedCanvases.Count; index++) Collect(sortedCanvases[index].gameObject);
        return drawOrder;
    }

    private void Collect(GameObject gameObject)
    {
        if (!gameObject.activeSelf || gameObject.IsDestroyed) return;
        IReadOnlyList<Component> components = gameObject.Components;
        for (int index = 0; index < components.Count; index++)
        {
            if (components[index] is Graphic graphic && graphic.isActiveAndEnabled) drawOrder.Add(graphic);
        }
        IReadOnlyList<Transform> children = gameObject.transform.Children;
        for (int index = 0; index < children.Count; index++) Collect(children[index].gameObject);
    }

    /// <summary>
    /// True when a shown image of plain, fully opaque colour covers the whole screen (a fade held
    /// at black): nothing the cameras draw to the screen under it can be seen.
    /// </summary>
    public bool SceneIsHidden()
    {
        float width = runtime.Screen.Width, height = runtime.Screen.Height;
        IReadOnlyList<Graphic> order = DrawOrder();
        for (int index = 0; index < order.Count; index++)
        {
            if (order[index] is not Image { sprite: null } image || image.DisplayColor.a < 1f) continue;
            Rect rect = image.ScreenRect;
            if (rect.x <= 0f && rect.y <= 0f && rect.xMax >= width && rect.yMax >= height) return true;
        }
        return false;
    }

    /// <summary>The top-most shown widget at a screen point that stops presses, or none.</summary>
    public Graphic? WidgetAt(Vector2 screenPoint)
    {
        IReadOnlyList<Graphic> order = DrawOrder();
        for (int index = order.Count - 1; index >= 0; index--)
        {
            Graphic graphic = order[index];
            if (graphic.raycastTarget && graphic.Contains(screenPoint)) return graphic;
        }
        return null;
    }

    /// <summary>The active, enabled joystick on an object of that name, or none.</summary>
    public OnScreenJoystick? FindJoystick(string name)
    {
        foreach (OnScreenJoystick joystick in joysticks)
        {
            if (joystick.isActiveAndEnabled && joystick.gameObject.name == name) return joystick;
        }
        return null;
    }

    /// <summary>One frame of the pointer: hover, presses, drags and the joysticks' positions.</summary>
    internal void Advance()
    {
        InputState input = runtime.Input;
        bool touching = input.FrameTouchCount > 0;
        Touch touch = touching ? input.FrameTouch(0) : default;
        Vector2 pointer = touching ? touch.position : input.MousePosition;

        Graphic? hovered = input.HasFocus || touching ? WidgetAt(pointer) : null;
        HoveredWidget = hovered;
        Button? buttonUnderPointer = ButtonOf(hovered);

        if (touching && touch.phase == TouchPhase.Began)
        {
            EndPress();
            if (hovered != null) BeginPress(touch.fingerId, hovered, buttonUnderPointer);
        }

        if (pressing)
        {
            input.HidePointerFromGame(pressFinger);
            bool fingerLifted = !touching || touch.fingerId != pressFinger || touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (draggedJoystick != null && !fingerLifted) draggedJoystick.DragTo(pointer);
            if (fingerLifted)
            {
                bool clicked = touching && touch.fingerId == pressFinger && touch.phase == TouchPhase.Ended && pressedButton == buttonUnderPointer;
                Button? released = pressedButton;
                EndPress();
                if (clicked) released?.Press();
            }
        }

        // While a press lasts, only its own button lights up, and only while the pointer is on it.
        ShowHover(pressing && pressedButton != buttonUnderPointer ? null : buttonUnderPointer);

        foreach (OnScreenJoystick joystick in joysticks)
        {
            if (joystick.IsHeld) continue;
            joystick.SetRaw(input.JoystickPush(joystick.gameObject.name));
        }

        Focus.Advance(input, runtime.Clock.UnscaledDeltaTime, touching && touch.phase == TouchPhase.Began);
    }

    private void BeginPress(int finger, Graphic widget, Button? button)
    {
        pressing = true;
        pressFinger = finger;
        pressedWidget = widget;
        pressedButton = button;
        if (button != null) button.PointerDown = true;
        draggedJoystick = widget.gameObject.GetComponentInParent<OnScreenJoystick>();
        if (draggedJoystick != null) draggedJoystick.IsHeld = true;
    }

    private void EndPress()
    {
        if (pressedButton != null) pressedButton.PointerDown = false;
        if (draggedJoystick != null) draggedJoystick.IsHeld = false;
        pressing = false;
        pressedWidget = null;
        pressedButton = null;
        draggedJoystick = null;
    }

    private void ShowHover(Button? button)
    {
        if (hoveredButton != null && hoveredButton != button) hoveredButton.PointerInside = false;
        if (button != null) button.PointerInside = true;
        hoveredButton = button;
    }

    /// <summary>The enabled button a widget belongs to: on its own object or the nearest parent that has one.</summary>
    private static Button? ButtonOf(Graphic? widget)
    {
        for (Transform? walk = widget?.transform; walk != null; walk = walk.Parent)
        {
            Button? button = walk.gameObject.GetComponent<Button>();
            if (button != null) return button.isActiveAndEnabled ? button : null;
            if (walk.gameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }
}
