namespace Nightward.Engine.Rendering;

/// <summary>Full-texture shader passes between textures.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (the window when null).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, 0);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through one
    /// pass of the material, the source bound as its main texture; pass −1 runs every pass in turn.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, destination)) throw new ArgumentException($"Cannot draw {source} into itself.", nameof(destination));
        int passCount = material?.shader.passCount ?? 1;
        if (pass < -1 || pass >= passCount)
            throw new ArgumentOutOfRangeException(nameof(pass), $"{material?.shader.ToString() ?? "A plain copy"} has passes 0 to {passCount - 1}; there is no pass {pass}.");
        IRenderBackend backend = Runtime.Current.Rendering.Backend;
        if (pass >= 0)
        {
            backend.Blit(source, destination, material, pass);
            return;
        }
        for (int each = 0; each < passCount; each++) backend.Blit(source, destination, material, each);
    }
}
