namespace Nightward.Engine.Raylib;

/// <summary>Draws over the 3D picture of a frame, in window pixels (origin top left).</summary>
public interface IOverlayPainter
{
    void Paint(Runtime runtime, int width, int height);
}
