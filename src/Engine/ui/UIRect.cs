using System.Numerics;

namespace Nightward.Engine.UI;

/// <summary>
/// Where a widget sits: anchors as fractions of the parent's rectangle (0,0 top left, 1,1 bottom
/// right), a pivot within the widget, an offset of the pivot from the anchors and a size added to
/// the anchors' span, both in reference pixels. Anchors (0,0)-(1,1) with zero size fill the parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Fills the parent whatever its size: the full-screen faders and panels.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    public Canvas? Canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The widget's rectangle in screen pixels for the current window.</summary>
    public Rect ScreenRect
    {
        get
        {
            Canvas? canvas = Canvas;
            float scale = canvas?.ScaleFactor ?? 1f;
            Rect parent = ParentRect(canvas);
            float left = parent.x + parent.width * anchorMin.X;
            float right = parent.x + parent.width * anchorMax.X;
            float top = parent.y + parent.height * anchorMin.Y;
            float bottom = parent.y + parent.height * anchorMax.Y;
            float width = right - left + sizeDelta.X * scale;
            float height = bottom - top + sizeDelta.Y * scale;
            // The anchor reference point the pivot is offset from.
            float anchorX = left + (right - left) * pivot.X;
            float anchorY = top + (bottom - top) * pivot.Y;
            float pivotX = anchorX + anchoredPosition.X * scale;
            float pivotY = anchorY + anchoredPosition.Y * scale;
            return new Rect(pivotX - width * pivot.X, pivotY - height * pivot.Y, width, height);
        }
    }

    private Rect ParentRect(Canvas? canvas)
    {
        Transform? parent = transform.Parent;
        UIRect? parentRect = parent?.gameObject.GetComponent<UIRect>();
        if (parentRect != null) return parentRect.ScreenRect;
        if (canvas != null) return canvas.ScreenRect;
        ScreenSize screen = gameObject.Runtime.Screen;
        return new Rect(0f, 0f, screen.Width, screen.Height);
    }
}
