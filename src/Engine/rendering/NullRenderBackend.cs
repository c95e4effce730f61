namespace Nightward.Engine.Rendering;

/// <summary>The headless backend: the renderer still decides what would be drawn, and nothing is.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();

    public void RenderCamera(CameraFrame frame)
    {
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
    }

    public void ReleaseTexture(Texture texture)
    {
    }
}
