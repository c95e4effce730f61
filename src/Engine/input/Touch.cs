using System.Numerics;

namespace Nightward.Engine;

/// <summary>One finger on the screen; the desktop's mouse stands in as finger 0.</summary>
public struct Touch
{
    public int fingerId;
    /// <summary>Screen point in pixels, origin at the top left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}
