namespace Nightward.Engine.Rendering;

/// <summary>Draws what the renderer hands it: the window's graphics, or nothing at all headless.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one camera's view into its target.</summary>
    void RenderCamera(CameraFrame frame);

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the window when null) through one pass of the material.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Frees the backend's copy of a texture.</summary>
    void ReleaseTexture(Texture texture);
}
