using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// What one camera draws this time, ready for the backend: opaque draws nearest first,
/// see-through draws farthest first, the lights that reach the view and, at quality level 1,
/// the shadowed spot light with the things that cast its shadows.
/// </summary>
public sealed class CameraFrame
{
    public const int MaximumLights = 8;

    public Camera Camera { get; internal set; } = null!;
    public RenderTexture? Target { get; internal set; }
    /// <summary>Size of what is drawn into: the target texture or the window.</summary>
    public int TargetWidth { get; internal set; }
    public int TargetHeight { get; internal set; }
    /// <summary>The camera's part of the target in pixels, from the top left.</summary>
    public int ViewportX { get; internal set; }
    public int ViewportY { get; internal set; }
    public int ViewportWidth { get; internal set; }
    public int ViewportHeight { get; internal set; }
    /// <summary>View and projection in the library's right-handed frame (row vectors).</summary>
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public int FrameNumber { get; internal set; }
    public Color Ambient { get; internal set; }

    public List<DrawItem> Opaque { get; } = new();
    public List<DrawItem> Transparent { get; } = new();
    public List<Light> Lights { get; } = new();
    public Light? ShadowLight { get; internal set; }
    public List<DrawItem> ShadowCasters { get; } = new();

    internal List<Renderer> Visible { get; } = new();

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Lights.Clear();
        ShadowCasters.Clear();
        Visible.Clear();
        ShadowLight = null;
    }
}
