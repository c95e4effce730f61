namespace Nightward.Engine.Rendering;

/// <summary>A picture the renderer can sample: a texture made from pixels or a render texture.</summary>
public abstract class Texture
{
    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>The drawing backend's own object for this texture, made on first use.</summary>
    internal object? NativeHandle { get; set; }

    /// <summary>The backend that made <see cref="NativeHandle"/>; it frees it again.</summary>
    internal IRenderBackend? NativeOwner { get; set; }

    /// <summary>Frees the backend's copy; it is made again if the texture is drawn later.</summary>
    protected void ReleaseNative()
    {
        if (NativeHandle != null) NativeOwner?.ReleaseTexture(this);
        NativeHandle = null;
        NativeOwner = null;
    }

    public override string ToString() => $"{GetType().Name} '{name}' {width}×{height}";
}
