using System.Numerics;
using RenderBounds = Nightward.Engine.Rendering.Bounds;

namespace Nightward.Engine.Raylib;

/// <summary>Whether a box can show in a view, tested where the view's edges are plain: in clip space.</summary>
internal static class ClipSpace
{
    /// <summary>False when the box lies wholly outside one side of the view (all eight corners beyond it).</summary>
    public static bool Sees(in RenderBounds bounds, in Matrix4x4 localToClip)
    {
        int outside = 0b111111;
        Vector3 extent = bounds.extents;
        for (int corner = 0; corner < 8 && outside != 0; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? -extent.X : extent.X, (corner & 2) == 0 ? -extent.Y : extent.Y, (corner & 4) == 0 ? -extent.Z : extent.Z);
            Vector4 clip = Vector4.Transform(bounds.center + point, localToClip);
            int sides = (clip.X < -clip.W ? 1 : 0) | (clip.X > clip.W ? 2 : 0) | (clip.Y < -clip.W ? 4 : 0) | (clip.Y > clip.W ? 8 : 0)
                | (clip.Z < -clip.W ? 16 : 0) | (clip.Z > clip.W ? 32 : 0);
            outside &= sides;
        }
        return outside == 0;
    }
}
