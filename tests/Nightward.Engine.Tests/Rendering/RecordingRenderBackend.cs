/*
 * Keeps a plain record of each draw, blit and release in the order they arrive, so tests can
 * compare lists after the frame. RenderCamera copies names and counts out of the frame at once
 * instead of keeping the frame itself. Render textures that are drawn into, or read by an opaque
 * material, go through Touch, so they end up with a native handle as they would with real drawing.
 */
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>A drawing backend that only writes down what it was asked to draw.</summary>
internal sealed class RecordingRenderBackend : IRenderBackend
{
    public sealed record CameraDraw(string Camera, string[] Opaque, string[] Transparent, string[] Lights, string? ShadowLight, int ShadowCasters, int TargetWidth);

    public List<CameraDraw> Cameras { get; } = new();
    public List<(string source, string? destination, int pass)> Blits { get; } = new();
    public List<Texture> Released { get; } = new();

    /// <summary>Called while a frame is drawn, as a drawing backend would be.</summary>
    public Action<CameraFrame>? OnCamera { get; set; }

    public void RenderCamera(CameraFrame frame)
    {
        // Runs before anything is recorded, so a callback that throws leaves no entry for this
        // camera.
        OnCamera?.Invoke(frame);
        if (frame.Target != null) Touch(frame.Target);
        Cameras.Add(new CameraDraw(
            frame.Camera.name,
            frame.Opaque.Select(Name).ToArray(),
            frame.Transparent.Select(Name).ToArray(),
            frame.Lights.Select(light => light.name).ToArray(),
            frame.ShadowLight?.name,
            frame.ShadowCasters.Count,
            frame.TargetWidth));
        foreach (DrawItem item in frame.Opaque)
        {
            if (item.Renderer?.sharedMaterial?.mainTexture is RenderTexture texture) Touch(texture);
        }
    }

    /// <summary>
    /// A batch has no renderer of its own, so it is named after its material, for example
    /// "batch:Stone".
    /// </summary>
    private static string Name(DrawItem item) => item.Renderer?.name ?? $"batch:{item.Material.name}";

    /// <summary>Gives a texture a backing store, as drawing into it would.</summary>
    public void Touch(RenderTexture texture)
    {
        // An existing handle is kept, while the owner becomes this backend on every call.
        texture.NativeHandle ??= new object();
        texture.NativeOwner = this;
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
        if (destination != null) Touch(destination);
        Blits.Add((source.name, destination?.name, pass));
    }

    public void ReleaseTexture(Texture texture) => Released.Add(texture);
}
