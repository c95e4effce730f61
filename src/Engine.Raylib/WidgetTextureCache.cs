using Raylib_cs;
using EngineTexture = Nightward.Engine.Rendering.Texture2D;
using RaylibApi = Raylib_cs.Raylib;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Nightward.Engine.Raylib;

/// <summary>The widgets' pictures on the graphics card: uploaded on first use, again when their pixels change.</summary>
internal sealed class WidgetTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (RaylibTexture texture, int version)> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> report;

    public WidgetTextureCache(Action<string> report) => this.report = report;

    public RaylibTexture? Get(EngineTexture picture)
    {
        if (uploaded.TryGetValue(picture, out var entry))
        {
            if (entry.version == picture.Version) return entry.texture;
            if (picture.Pixels != null)
            {
                Update(entry.texture, picture.Pixels);
                uploaded[picture] = (entry.texture, picture.Version);
                return entry.texture;
            }
        }
        RaylibTexture? made = Upload(picture);
        if (made == null) return null;
        uploaded[picture] = (made.Value, picture.Version);
        return made;
    }

    private RaylibTexture? Upload(EngineTexture picture)
    {
        RaylibTexture texture;
        if (picture.Pixels != null)
        {
            texture = FromPixels(picture.Pixels, picture.width, picture.height);
        }
        else if (picture.File != null && File.Exists(picture.File))
        {
            texture = RaylibApi.LoadTexture(picture.File);
        }
        else
        {
            report($"The picture '{picture.name}' has neither pixels nor a file to read ({picture.File ?? "no file"}).");
            return null;
        }
        if (!RaylibApi.IsTextureValid(texture))
        {
            report($"The picture '{picture.name}' could not be uploaded.");
            return null;
        }
        RaylibApi.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static unsafe RaylibTexture FromPixels(Color[] pixels, int width, int height)
    {
        byte* data = (byte*)RaylibApi.MemAlloc((uint)(width * height * 4));
        Fill(pixels, new Span<byte>(data, width * height * 4));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RaylibTexture texture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        return texture;
    }

    private static unsafe void Update(RaylibTexture texture, Color[] pixels)
    {
        var bytes = new byte[pixels.Length * 4];
        Fill(pixels, bytes);
        fixed (byte* data = bytes) RaylibApi.UpdateTexture(texture, data);
    }

    private static void Fill(Color[] pixels, Span<byte> bytes)
    {
        for (int index = 0; index < pixels.Length; index++)
        {
            Color pixel = pixels[index];
            bytes[index * 4] = WidgetColors.Byte(pixel.r);
            bytes[index * 4 + 1] = WidgetColors.Byte(pixel.g);
            bytes[index * 4 + 2] = WidgetColors.Byte(pixel.b);
            bytes[index * 4 + 3] = WidgetColors.Byte(pixel.a);
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in uploaded.Values) RaylibApi.UnloadTexture(texture);
        uploaded.Clear();
    }
}
