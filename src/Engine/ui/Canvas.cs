using System.Numerics;

namespace Nightward.Engine.UI;

/// <summary>
/// The root of a group of widgets laid over the whole window. Sizes and offsets are given in
/// pixels of a reference screen and scale with the window, keeping their proportions. A canvas
/// inside another draws as part of the outer one's tree.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = ScreenSize.ReferenceWidth;
    public float referenceHeight = ScreenSize.ReferenceHeight;
    /// <summary>Canvases draw in increasing order; within one, children draw after their parents, in order.</summary>
    public int sortingOrder;

    /// <summary>Creation order, which breaks ties between canvases of the same sorting order.</summary>
    internal int CreationTicket { get; private set; } = -1;

    /// <summary>How much reference pixels grow on the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            ScreenSize screen = gameObject.Runtime.Screen;
            return MathF.Min(screen.Width / referenceWidth, screen.Height / referenceHeight);
        }
    }

    public Rect ScreenRect
    {
        get
        {
            ScreenSize screen = gameObject.Runtime.Screen;
            return new Rect(0f, 0f, screen.Width, screen.Height);
        }
    }

    public Vector2 ToScreen(Vector2 referencePixels) => referencePixels * ScaleFactor;

    /// <summary>Whether this canvas lies inside another, which then draws it.</summary>
    public bool IsNested => transform.Parent?.gameObject.GetComponentInParent<Canvas>() != null;

    protected override void OnEnable()
    {
        WidgetSystem widgets = gameObject.Runtime.Widgets;
        if (CreationTicket < 0) CreationTicket = widgets.NextCanvasTicket();
        widgets.Add(this);
    }

    protected override void OnDisable() => gameObject.Runtime.Widgets.Remove(this);
}
