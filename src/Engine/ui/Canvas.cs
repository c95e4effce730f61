using System.Numerics;

namespace Nightward.Engine.UI;

/// <summary>
/// The root of a group of widgets laid over the whole window. Sizes and offsets are given in
/// pixels of a reference screen and scale with the window, keeping their proportions.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = ScreenSize.ReferenceWidth;
    public float referenceHeight = ScreenSize.ReferenceHeight;
    /// <summary>Canvases draw in increasing order; within one, children draw after their parents, in order.</summary>
    public int sortingOrder;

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
}
