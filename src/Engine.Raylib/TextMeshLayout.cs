/*
 * Turns world-space texts into glyph-quad meshes and keeps one mesh per text between frames.
 * MeshFor picks the face through FontFor, compares the text's present state with what its entry
 * was built from, and calls Build only on a difference. Build measures each line, places it by the
 * anchor and fills the shared lists through Quad before handing them to the mesh. Callers pass a
 * running frame number, which stamps entries so that Forget can drop those unused for long.
 * Dispose frees the typeface atlases but not the built-in font, which was passed in.
 */
using TextAnchor = Nightward.Engine.UI.TextAnchor;
using System.Numerics;
using Nightward.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Nightward.Engine.Color;
using Mesh = Nightward.Engine.Rendering.Mesh;
using Texture2D = Raylib_cs.Texture2D;
using System.Text;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Lays a 3D text out as one quad per glyph of its font, in the text's local x-y plane (x to the
/// right, lines going down), placed by its anchor. A text in one of the game's typefaces is drawn
/// from that face, rasterised large so it stays sharp close up (its bold cut when it has one);
/// others use the plain built-in font. Kept per text and laid out again when it changes.
/// </summary>
internal sealed unsafe class TextMeshLayout : IDisposable
{
    /// <summary>Pixel height the typefaces are rasterised at for the level's text.</summary>
    private const int TypefacePixels = 96;

    private readonly Font builtIn;
    private readonly WidgetFontCache typefaces;
    private readonly Dictionary<TextMesh, Entry> entries = new();
    /// <summary>
    /// These four lists are scratch space that every Build clears and refills, so two layouts must
    /// not run at once.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly List<EngineColor> colors = new();
    private readonly List<TextMesh> gone = new();

    /// <summary>
    /// Besides the mesh, an entry holds the inputs of its last Build; anything new that affects the
    /// layout must be stored here and compared in MeshFor, or the mesh goes stale.
    /// </summary>
    private sealed class Entry
    {
        public required Mesh Mesh;
        public string Text = "";
        public float LineHeight;
        public TextAnchor Anchor;
        public bool Bold;
        /// <summary>
        /// Compared by texture id, since the quads' UVs fit only the picture they were computed
        /// for.
        /// </summary>
        public Font Font;
        public int LastUsedFrame;
    }

    public TextMeshLayout(Font builtIn, Action<string> report)
    {
        this.builtIn = builtIn;
        typefaces = new WidgetFontCache(report);
    }

    /// <summary>The text's mesh, and the font picture its quads sample.</summary>
    public Mesh MeshFor(TextMesh text, int frame, out Texture2D texture)
    {
        (Font font, bool thicken) = FontFor(text, frame);
        if (!entries.TryGetValue(text, out Entry? entry))
        {
            entry = new Entry { Mesh = new Mesh($"Text {text.name}") };
            entries[text] = entry;
            Build(entry, text, font, thicken);
        }
        else if (entry.Text != text.text || entry.LineHeight != text.LineHeight || entry.Anchor != text.anchor || entry.Bold != text.bold
            || entry.Font.Texture.Id != font.Texture.Id)
        {
            Build(entry, text, font, thicken);
        }
        // Stamped on reuse as well as on a build, otherwise Forget would drop texts that are drawn
        // but never change.
        entry.LastUsedFrame = frame;
        texture = font.Texture;
        return entry.Mesh;
    }

    /// <summary>The face a text is drawn in, and whether its bold must be made by drawing it twice.</summary>
    private (Font font, bool thicken) FontFor(TextMesh text, int frame)
    {
        Nightward.Engine.UI.Font? typeface = text.font;
        if (typeface == null) return (builtIn, text.bold);
        bool boldCut = text.bold && typeface.BoldFile != null;
        string file = boldCut ? typeface.BoldFile! : typeface.File;
        // Need has to come before Get: it adds the text's characters to the file's set, and Get
        // then remakes an atlas that is older than the set.
        typefaces.Need(file, text.text);
        WidgetFontAtlas? atlas = typefaces.Get(file, TypefacePixels, frame);
        // No atlas means the file could not be read, so the built-in font stands in and bold is
        // made by doubling. A real bold cut is never doubled.
        return atlas == null ? (builtIn, text.bold) : (atlas.Font, text.bold && !boldCut);
    }

    /// <summary>Forgets texts not drawn for a while.</summary>
    public void Forget(int frame, int unusedFrames)
    {
        gone.Clear();
        foreach (var (text, entry) in entries)
        {
            // With unusedFrames at 300, an entry last used in frame 100 survives frame 400 and
            // goes in frame 401.
            if (frame - entry.LastUsedFrame > unusedFrames) gone.Add(text);
        }
        foreach (TextMesh text in gone) entries.Remove(text);
    }

    private void Build(Entry entry, TextMesh text, Font font, bool thicken)
    {
        entry.Text = text.text;
        entry.LineHeight = text.LineHeight;
        entry.Anchor = text.anchor;
        entry.Bold = text.bold;
        entry.Font = font;
        positions.Clear();
        uvs.Clear();
        indices.Clear();
        colors.Clear();
        // Local units per atlas pixel: a line height of 0.24 with a 96-pixel face gives 0.0025.
        float scale = text.LineHeight / font.BaseSize;
        // The built-in pixel font wants a gap between letters; a typeface's advances hold their own.
        float spacing = font.Texture.Id == builtIn.Texture.Id ? MathF.Max(1f, font.BaseSize / 10f) * scale : 0f;
        // Windows line ends lose their '\r' first, so it is not looked up as a glyph. An empty
        // line adds no quads but still takes its height.
        string[] lines = text.text.Replace("\r", "").Split('\n');
        float lineAdvance = text.LineHeight * 1.1f;
        // The last line adds only its own height, without the extra tenth. Three lines of height 1
        // make 2.2 + 1 = 3.2; a middle anchor shifts them up 1.6, so their tops lie at 1.6, 0.5
        // and −0.6 and the last bottom at −1.6.
        float totalHeight = lineAdvance * (lines.Length - 1) + text.LineHeight;
        float verticalShift = text.anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => totalHeight * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => totalHeight,
            _ => 0f,
        };
        for (int line = 0; line < lines.Length; line++)
        {
            float width = LineWidth(font, lines[line], scale, spacing);
            float left = text.anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -width * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -width,
                _ => 0f,
            };
            float top = verticalShift - line * lineAdvance;
            float x = left;
            // Runes rather than chars, so a surrogate pair makes one glyph.
            foreach (Rune rune in lines[line].EnumerateRunes())
            {
                int glyph = GetGlyphIndex(font, rune.Value);
                Rectangle source = font.Recs[glyph];
                GlyphInfo info = font.Glyphs[glyph];
                float glyphLeft = x + info.OffsetX * scale;
                // The font's offset counts downwards from the line's top while local y grows
                // upwards, hence the subtraction.
                float glyphTop = top - info.OffsetY * scale;
                Quad(font, glyphLeft, glyphTop, source, scale);
                // The second copy sits 0.6 of an atlas pixel to the right, which widens the
                // strokes; the pen's advance stays the same.
                if (thicken) Quad(font, glyphLeft + scale * 0.6f, glyphTop, source, scale);
                x += (info.AdvanceX == 0 ? source.Width : info.AdvanceX) * scale + spacing;
            }
        }
        entry.Mesh.Clear();
        entry.Mesh.SetVertices(positions);
        entry.Mesh.SetUVs(uvs);
        entry.Mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        entry.Mesh.SetTriangles(indices);
    }

    /// <summary>
    /// Must add up advances just as Build moves its pen, or centred and right-aligned lines drift.
    /// Only gaps between glyphs count: three glyphs 5 wide with a spacing of 1 give 17. The
    /// Math.Max keeps an empty line at 0 instead of −1.
    /// </summary>
    private static float LineWidth(Font font, string line, float scale, float spacing)
    {
        float width = 0f;
        int count = 0;
        foreach (Rune rune in line.EnumerateRunes())
        {
            int glyph = GetGlyphIndex(font, rune.Value);
            GlyphInfo info = font.Glyphs[glyph];
            width += (info.AdvanceX == 0 ? font.Recs[glyph].Width : info.AdvanceX) * scale;
            count++;
        }
        return width + Math.Max(0, count - 1) * spacing;
    }

    /// <summary>
    /// Positions go down from top because local y points up, while the atlas's v grows downwards,
    /// so vTop is the smaller value.
    /// </summary>
    private void Quad(Font font, float left, float top, Rectangle source, float scale)
    {
        float right = left + source.Width * scale;
        float bottom = top - source.Height * scale;
        float u0 = source.X / font.Texture.Width, u1 = (source.X + source.Width) / font.Texture.Width;
        float vTop = source.Y / font.Texture.Height, vBottom = (source.Y + source.Height) / font.Texture.Height;
        int first = positions.Count;
        positions.Add(new Vector3(left, bottom, 0));
        positions.Add(new Vector3(left, top, 0));
        positions.Add(new Vector3(right, top, 0));
        positions.Add(new Vector3(right, bottom, 0));
        uvs.Add(new Vector2(u0, vBottom));
        uvs.Add(new Vector2(u0, vTop));
        uvs.Add(new Vector2(u1, vTop));
        uvs.Add(new Vector2(u1, vBottom));
        for (int corner = 0; corner < 4; corner++) colors.Add(EngineColor.white);
        // Two triangles share the diagonal from bottom left to top right, clockwise with x right
        // and y up. The second quad starts at 4 and adds 4, 5, 6, 4, 6, 7.
        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    public void Dispose() => typefaces.Dispose();
}
