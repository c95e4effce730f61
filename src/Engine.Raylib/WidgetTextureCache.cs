/*
 * Gives widgets a raylib texture for each picture object, kept in a dictionary with the version it
 * was uploaded at. Get returns the stored texture while that version matches the picture's,
 * overwrites it in place when a picture without a source file has changed, and otherwise calls
 * Upload, which reads the file or copies the pixels. The raylib calls need the window's graphics
 * context, so Get and Dispose must run while the window is open.
 */
using Raylib_cs;
using EngineTexture = Nightward.Engine.Rendering.Texture;
using EngineTexture2D = Nightward.Engine.Rendering.Texture2D;
using RaylibApi = Raylib_cs.Raylib;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Nightward.Engine.Raylib;

/// <summary>
/// The widgets' pictures on the graphics card: uploaded on first use, again when their pixels
/// change. Pictures made in code keep their rows bottom first, so they are drawn flipped.
/// </summary>
internal sealed class WidgetTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture2D, (RaylibTexture texture, int version)> uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shared by all the failure reports, so a picture is named once at most, however often Get is
    /// asked for it.
    /// </summary>
    private readonly HashSet<EngineTexture> reported = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> report;

    public WidgetTextureCache(Action<string> report) => this.report = report;

    /// <summary>The uploaded texture and whether its rows run bottom first.</summary>
    public (RaylibTexture texture, bool bottomUp)? Get(EngineTexture picture)
    {
        if (picture is not EngineTexture2D texture2D)
        {
            if (reported.Add(picture)) report($"The widget picture '{picture.name}' is not a plain texture; widgets draw only those.");
            return null;
        }
        bool bottomUp = texture2D.SourceFile == null;
        if (uploaded.TryGetValue(texture2D, out var entry))
        {
            if (entry.version == texture2D.version) return (entry.texture, bottomUp);
            if (bottomUp)
            {
                // UpdateTexture reads as many bytes as the texture's own size needs, so the
                // picture must still have the width and height it was uploaded with.
                Update(entry.texture, texture2D.Pixels);
                uploaded[texture2D] = (entry.texture, texture2D.version);
                return (entry.texture, bottomUp);
            }
        }
        RaylibTexture? made = Upload(texture2D);
        // A failure is not stored, so the next Get tries again and finds a file that has appeared
        // since.
        if (made == null) return null;
        uploaded[texture2D] = (made.Value, texture2D.version);
        return (made.Value, bottomUp);
    }

    private RaylibTexture? Upload(EngineTexture2D picture)
    {
        RaylibTexture texture;
        if (picture.SourceFile == null)
        {
            texture = FromPixels(picture.Pixels, picture.width, picture.height);
        }
        else if (File.Exists(picture.SourceFile))
        {
            texture = RaylibApi.LoadTexture(picture.SourceFile);
        }
        else
        {
            if (reported.Add(picture)) report($"The picture '{picture.name}' has no file to read at {picture.SourceFile}.");
            return null;
        }
        // raylib signals a failed load by an invalid texture, not by an exception.
        if (!RaylibApi.IsTextureValid(texture))
        {
            if (reported.Add(picture)) report($"The picture '{picture.name}' could not be uploaded.");
            return null;
        }
        RaylibApi.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static unsafe RaylibTexture FromPixels(ReadOnlySpan<byte> pixels, int width, int height)
    {
        // Taken from raylib's allocator because UnloadImage frees it there; a 64×32 picture takes
        // 8192 bytes.
        byte* data = (byte*)RaylibApi.MemAlloc((uint)(width * height * 4));
        pixels.CopyTo(new Span<byte>(data, width * height * 4));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RaylibTexture texture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        return texture;
    }

    private static unsafe void Update(RaylibTexture texture, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* data = pixels) RaylibApi.UpdateTexture(texture, data);
    }

    public void Dispose()
    {
        foreach (var (texture, _) in uploaded.Values) RaylibApi.UnloadTexture(texture);
        // Emptied so that a second Dispose does not unload the same textures again.
        uploaded.Clear();
    }
}
