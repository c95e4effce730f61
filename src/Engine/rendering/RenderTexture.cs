namespace Nightward.Engine.Rendering;

/// <summary>
/// A texture cameras and full-texture passes draw into. The renderer makes its backing store on
/// first use; <see cref="Release"/> frees it. Short-lived ones come from a pool:
/// <see cref="GetTemporary"/> and <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int pixelWidth;
    private readonly int pixelHeight;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}×{height}.");
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), $"A depth buffer has 0, 16, 24 or 32 bits, not {depth}.");
        pixelWidth = width;
        pixelHeight = height;
        this.depth = depth;
        this.format = format;
        name = $"RenderTexture {width}×{height}";
    }

    public override int width => pixelWidth;
    public override int height => pixelHeight;

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int depth { get; }
    public RenderTextureFormat format { get; }

    /// <summary>True while the texture is lent out by the pool.</summary>
    internal bool IsBorrowed { get; set; }

    /// <summary>True for textures that belong to the pool of temporary textures.</summary>
    internal bool IsTemporary { get; init; }

    /// <summary>The frame the pool last took it back, to free textures left unused.</summary>
    internal int ReturnedOnFrame { get; set; }

    public bool IsCreated() => NativeHandle != null;

    /// <summary>Frees the backing store; the texture can still be drawn into later, which makes it anew.</summary>
    public void Release() => ReleaseNative();

    /// <summary>A texture of that size, depth and format from the pool of the running game.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        Runtime.Current.Rendering.TemporaryTextures.Get(width, height, depthBuffer, format);

    /// <summary>Gives a texture from <see cref="GetTemporary"/> back to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture texture) => Runtime.Current.Rendering.TemporaryTextures.Return(texture);
}
