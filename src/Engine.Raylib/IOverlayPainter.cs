namespace Nightward.Engine.Raylib;

/// <summary>Draws over the 3D picture each frame (widgets, fades), in the window's pixels; called in the order given to the host.</summary>
public interface IOverlayPainter
{
    void Paint(Runtime runtime, int width, int height);
}
