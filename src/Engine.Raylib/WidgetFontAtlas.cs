using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// A font face rasterised at one pixel size for the characters asked of it so far. Drawing at
/// the size it was made for keeps text sharp at every window size.
/// </summary>
internal sealed class WidgetFontAtlas : IWidgetGlyphMetrics, IDisposable
{
    private readonly Dictionary<int, float> advances = new();

    private WidgetFontAtlas(Font font, int pixelSize, int version)
    {
        Font = font;
        PixelSize = pixelSize;
        Version = version;
    }

    public Font Font { get; }
    public int PixelSize { get; }
    /// <summary>The character set version it was made from; an older one is made again.</summary>
    public int Version { get; }
    public int LastUsedFrame { get; set; }

    /// <summary>Rasterises <paramref name="file"/> at a pixel size; null when raylib fell back to its own font.</summary>
    public static WidgetFontAtlas? Load(string file, int pixelSize, int[] codepoints, int version, ICollection<int> missing)
    {
        Font font = RaylibApi.LoadFontEx(file, pixelSize, codepoints, codepoints.Length);
        // A file raylib cannot read gives its built-in font, which still counts as valid.
        if (!RaylibApi.IsFontValid(font) || font.Texture.Id == RaylibApi.GetFontDefault().Texture.Id) return null;
        RaylibApi.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new WidgetFontAtlas(font, pixelSize, version);
        atlas.ReadAdvances(missing);
        return atlas;
    }

    private unsafe void ReadAdvances(ICollection<int> missing)
    {
        for (int index = 0; index < Font.GlyphCount; index++)
        {
            GlyphInfo glyph = Font.Glyphs[index];
            Rectangle box = Font.Recs[index];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : box.Width + glyph.OffsetX;
            // A character the face lacks comes back empty: no picture and no width.
            if (advance <= 0f && box.Width <= 0f && !char.IsWhiteSpace((char)Math.Min(glyph.Value, char.MaxValue))) missing.Add(glyph.Value);
            advances[glyph.Value] = advance;
        }
    }

    /// <summary>How far the pen moves after the character; a character not in the atlas moves like '?'.</summary>
    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float advance)) return advance;
        return advances.TryGetValue('?', out float fallback) ? fallback : PixelSize * 0.5f;
    }

    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    public void Dispose() => RaylibApi.UnloadFont(Font);
}
