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
/// Lays a 3D text out as one quad per glyph of the font, in the text's local x-y plane (x to the
/// right, lines going down), placed by its anchor. Kept per text and laid out again when it changes.
/// </summary>
internal sealed unsafe class TextMeshLayout
{
    private readonly Font font;
    private readonly Dictionary<TextMesh, Entry> entries = new();
    private readonly List<Vector3> positions = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly List<EngineColor> colors = new();
    private readonly List<TextMesh> gone = new();

    private sealed class Entry
    {
        public required Mesh Mesh;
        public string Text = "";
        public float LineHeight;
        public TextAnchor Anchor;
        public bool Bold;
        public int LastUsedFrame;
    }

    public TextMeshLayout(Font font) => this.font = font;

    public Texture2D FontTexture => font.Texture;

    public Mesh MeshFor(TextMesh text, int frame)
    {
        if (!entries.TryGetValue(text, out Entry? entry))
        {
            entry = new Entry { Mesh = new Mesh($"Text {text.name}") };
            entries[text] = entry;
            Build(entry, text);
        }
        else if (entry.Text != text.text || entry.LineHeight != text.LineHeight || entry.Anchor != text.anchor || entry.Bold != text.bold)
        {
            Build(entry, text);
        }
        entry.LastUsedFrame = frame;
        return entry.Mesh;
    }

    /// <summary>Forgets texts not drawn for a while.</summary>
    public void Forget(int frame, int unusedFrames)
    {
        gone.Clear();
        foreach (var (text, entry) in entries)
        {
            if (frame - entry.LastUsedFrame > unusedFrames) gone.Add(text);
        }
        foreach (TextMesh text in gone) entries.Remove(text);
    }

    private void Build(Entry entry, TextMesh text)
    {
        entry.Text = text.text;
        entry.LineHeight = text.LineHeight;
        entry.Anchor = text.anchor;
        entry.Bold = text.bold;
        positions.Clear();
        uvs.Clear();
        indices.Clear();
        colors.Clear();
        float scale = text.LineHeight / font.BaseSize;
        float spacing = MathF.Max(1f, font.BaseSize / 10f) * scale;
        string[] lines = text.text.Replace("\r", "").Split('\n');
        float lineAdvance = text.LineHeight * 1.1f;
        float totalHeight = lineAdvance * (lines.Length - 1) + text.LineHeight;
        float verticalShift = text.anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => totalHeight * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => totalHeight,
            _ => 0f,
        };
        for (int line = 0; line < lines.Length; line++)
        {
            float width = LineWidth(lines[line], scale, spacing);
            float left = text.anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -width * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -width,
                _ => 0f,
            };
            float top = verticalShift - line * lineAdvance;
            float x = left;
            foreach (Rune rune in lines[line].EnumerateRunes())
            {
                int glyph = GetGlyphIndex(font, rune.Value);
                Rectangle source = font.Recs[glyph];
                GlyphInfo info = font.Glyphs[glyph];
                float glyphLeft = x + info.OffsetX * scale;
                float glyphTop = top - info.OffsetY * scale;
                Quad(glyphLeft, glyphTop, source, scale);
                if (text.bold) Quad(glyphLeft + scale * 0.6f, glyphTop, source, scale);
                x += (info.AdvanceX == 0 ? source.Width : info.AdvanceX) * scale + spacing;
            }
        }
        entry.Mesh.Clear();
        entry.Mesh.SetVertices(positions);
        entry.Mesh.SetUVs(uvs);
        entry.Mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        entry.Mesh.SetTriangles(indices);
    }

    private float LineWidth(string line, float scale, float spacing)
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

    private void Quad(float left, float top, Rectangle source, float scale)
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
        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }
}
