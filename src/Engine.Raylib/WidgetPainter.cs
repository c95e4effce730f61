/*
 * Paints the widget layer with raylib's 2D calls, once per frame through Paint. Paint walks the
 * runtime's draw order, sends each image, text or joystick to its own method, and draws the focus
 * frame last. The font, texture and shape caches are made when first needed, because the paint
 * methods share them. The painter counts its own frames; the count stamps font atlases in use and
 * times a periodic clean-up. Problems go through Report, which logs each distinct message once.
 */
using System.Numerics;
using System.Text;
using Nightward.Engine.UI;
using Raylib_cs;
using EngineFont = Nightward.Engine.UI.Font;
using Image = Nightward.Engine.UI.Image;
using RaylibApi = Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Draws every shown widget over the 3D picture, back to front: images (a colour, or a sprite
/// tinted by it), texts in their fonts at the window's scale, and the on-screen joysticks. What
/// shows is each widget's colour times its display tint (and a button's state colour).
/// </summary>
public sealed class WidgetPainter : IOverlayPainter, IDisposable
{
    /// <summary>Line height as a multiple of the font size, before a text's own line spacing.</summary>
    public const float LineHeight = 1.3f;

    private readonly EngineFont? defaultFont;
    /// <summary>
    /// The string and font file whose characters were last registered for each text, so an
    /// unchanged text is not scanned every frame.
    /// </summary>
    private readonly Dictionary<Text, (string text, string file)> seenTexts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> goneTexts = new();
    /// <summary>
    /// Refilled for each text by WidgetTextLayout.Break, so its contents serve only the text being
    /// painted.
    /// </summary>
    private readonly List<WidgetTextLine> lines = new();
    private readonly HashSet<string> reported = new();
    private WidgetFontCache? fonts;
    private WidgetTextureCache? textures;
    private WidgetShapes? shapes;
    private Runtime? runtime;
    private int frame;

    /// <summary><paramref name="defaultFont"/> draws texts that name no font of their own.</summary>
    public WidgetPainter(EngineFont? defaultFont = null) => this.defaultFont = defaultFont;

    public void Paint(Runtime current, int width, int height)
    {
        runtime = current;
        // Raised before anything is drawn, so atlases used in this pass carry the new number.
        frame++;
        fonts ??= new WidgetFontCache(Report);
        textures ??= new WidgetTextureCache(Report);

        IReadOnlyList<Graphic> order = current.Widgets.DrawOrder();
        // Later widgets cover earlier ones, so this order decides what is on top.
        for (int index = 0; index < order.Count; index++)
        {
            switch (order[index])
            {
                case Image image:
                    PaintImage(image);
                    break;
                case Text text:
                    PaintText(text);
                    break;
                case OnScreenJoystick joystick:
                    // The joystick's round pictures take a while to make: only a screen with a joystick waits for them.
                    PaintJoystick(joystick, shapes ??= new WidgetShapes());
                    break;
            }
        }

        PaintFocus(current.Widgets.Focus.Focused, current.Screen);

        // Since the check runs every 120 paints and the cache frees after more than 300 unused
        // frames, an atlas goes 301 to 420 frames after its last use.
        if (frame % 120 == 0)
        {
            fonts.FreeUnused(frame);
            ForgetGoneTexts();
        }
    }

    private void PaintImage(Image image)
    {
        Color shown = image.DisplayColor;
        if (shown.a <= 0f) return;
        Rect rect = image.ScreenRect;
        Raylib_cs.Color tint = WidgetColors.ToRaylib(shown);
        if (image.sprite == null)
        {
            RaylibApi.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), tint);
            return;
        }
        var uploaded = textures!.Get(image.sprite.texture);
        if (uploaded == null) return;
        Raylib_cs.Texture2D texture = uploaded.Value.texture;
        var target = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        if (image.preserveAspect) target = Fit(target, texture.Width, texture.Height);
        // raylib flips the picture when the source height is negative, which turns textures stored
        // bottom row first the right way up.
        var source = new Rectangle(0, 0, texture.Width, uploaded.Value.bottomUp ? -texture.Height : texture.Height);
        RaylibApi.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// The smaller ratio wins so the whole picture fits, centred: a 50×50 picture in a 200×100 box
    /// takes min(4, 2) = 2, is drawn 100×100 and starts 50 in from the left. Picture sizes must not
    /// be zero.
    /// </summary>
    private static Rectangle Fit(Rectangle box, int pictureWidth, int pictureHeight)
    {
        float scale = MathF.Min(box.Width / pictureWidth, box.Height / pictureHeight);
        float width = pictureWidth * scale;
        float height = pictureHeight * scale;
        return new Rectangle(box.X + (box.Width - width) * 0.5f, box.Y + (box.Height - height) * 0.5f, width, height);
    }

    private void PaintText(Text text)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        EngineFont? font = text.font ?? defaultFont;
        if (font == null)
        {
            Report($"The text on '{text.name}' has no font and the painter was given none to fall back on.");
            return;
        }
        bool bold = text.fontStyle == FontStyle.Bold;
        string file = bold && font.BoldFile != null ? font.BoldFile : font.File;
        // Comparing by reference is cheap, and an equal string in a new object costs only a rescan
        // that adds no characters.
        if (!seenTexts.TryGetValue(text, out var seen) || !ReferenceEquals(seen.text, text.text) || seen.file != file)
        {
            fonts!.Need(file, text.text);
            seenTexts[text] = (text.text, file);
        }

        Color shown = text.DisplayColor;
        // Comes after the characters are registered, so an atlas made for this file while the text
        // is transparent already holds them.
        if (shown.a <= 0f) return;
        float scale = text.gameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        // Rounded to whole pixels because each size has its own atlas, and kept at 1 or more for
        // tiny scales.
        int pixelSize = Math.Max(1, (int)MathF.Round(text.fontSize * scale));
        WidgetFontAtlas? atlas = fonts!.Get(file, pixelSize, frame);
        // The cache has already reported the unreadable file, so the text is just skipped.
        if (atlas == null) return;

        Rect rect = text.ScreenRect;
        WidgetTextLayout.Break(text.text, atlas, rect.width, text.wrap, lines);
        float lineHeight = pixelSize * LineHeight * text.lineSpacing;
        // The last line counts only its glyph height. At 30 pixels and line spacing 1, three lines
        // take 2 × 39 + 30 = 108, so centring in a rectangle 200 high starts 46 down.
        float blockHeight = (lines.Count - 1) * lineHeight + pixelSize;
        float top = Vertical(text.alignment) switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - blockHeight) * 0.5f,
            _ => rect.yMax - blockHeight,
        };
        Raylib_cs.Color tint = WidgetColors.ToRaylib(shown);
        // A face without a bold cut is thickened by drawing it again a little to the right.
        float thicken = bold && font.BoldFile == null ? MathF.Max(1f, MathF.Round(pixelSize / 28f)) : 0f;
        for (int lineIndex = 0; lineIndex < lines.Count; lineIndex++)
        {
            WidgetTextLine line = lines[lineIndex];
            float left = Horizontal(text.alignment) switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.Width) * 0.5f,
                _ => rect.xMax - line.Width,
            };
            // Whole pixels keep the glyphs sharp, as the atlas is drawn at the size it was made
            // for.
            float y = MathF.Round(top + lineIndex * lineHeight);
            DrawLine(text.text, line, atlas, left, y, pixelSize, tint, thicken);
        }
    }

    /// <summary>
    /// The line's Start and End index into the whole text, not into a substring. The pen x keeps
    /// its fraction and is rounded only for drawing, so rounding errors do not add up along the
    /// line.
    /// </summary>
    private static void DrawLine(string text, WidgetTextLine line, WidgetFontAtlas atlas, float left, float y, int pixelSize, Raylib_cs.Color tint, float thicken)
    {
        float x = left;
        for (int index = line.Start; index < line.End;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(index, line.End - index), out Rune rune, out int used);
            index += used;
            int codepoint = rune.Value;
            // Blanks have nothing to draw but still move the pen below.
            if (codepoint != ' ' && codepoint != 0x3000 && codepoint != '\r')
            {
                var pen = new Vector2(MathF.Round(x), y);
                RaylibApi.DrawTextCodepoint(atlas.Font, codepoint, pen, pixelSize, tint);
                if (thicken > 0f) RaylibApi.DrawTextCodepoint(atlas.Font, codepoint, pen + new Vector2(thicken, 0f), pixelSize, tint);
            }
            x += atlas.Advance(codepoint);
        }
    }

    /// <summary>A pale frame just outside whatever the keys' focus is on.</summary>
    private static void PaintFocus(IFocusTarget? focused, ScreenSize screen)
    {
        if (focused == null) return;
        Rect rect = focused.FocusRect;
        float thickness = MathF.Max(2f, MathF.Round(3f * screen.Height / ScreenSize.ReferenceHeight));
        // The frame's lines are drawn inwards from its rectangle, so one extra pixel leaves a
        // clear gap around the target.
        float gap = thickness + 1f;
        var frame = new Rectangle(rect.x - gap, rect.y - gap, rect.width + 2f * gap, rect.height + 2f * gap);
        RaylibApi.DrawRectangleLinesEx(frame, thickness, new Raylib_cs.Color(236, 244, 206, 235));
    }

    /// <summary>
    /// This and Vertical rely on the anchors being numbered row by row, three to a row: value 5
    /// gives column 2 and row 1, the right of the middle row.
    /// </summary>
    private static int Horizontal(TextAnchor anchor) => (int)anchor % 3;

    private static int Vertical(TextAnchor anchor) => (int)anchor / 3;

    private static void PaintJoystick(OnScreenJoystick joystick, WidgetShapes shapes)
    {
        float radius = joystick.ScreenRadius;
        if (radius <= 0f) return;
        Vector2 centre = joystick.ScreenCenter;
        Color baseColor = joystick.DisplayColor;
        Color rimColor = baseColor;
        // The rim shows more strongly than the disc: an alpha of 0.3 becomes 0.72, and the cap is
        // reached from about 0.42.
        rimColor.a = MathF.Min(1f, baseColor.a * 2.4f);
        Color knobColor = joystick.knobColor * joystick.DisplayTint;
        if (baseColor.a > 0f)
        {
            WidgetShapes.Draw(shapes.Disc, centre, radius, WidgetColors.ToRaylib(baseColor));
            WidgetShapes.Draw(shapes.Ring, centre, radius, WidgetColors.ToRaylib(rimColor));
        }
        if (knobColor.a <= 0f) return;
        // Pushed all the way, the knob touches the rim from inside; the axes' vertical grows upwards, the screen's downwards.
        float travel = radius * (1f - joystick.knobSize);
        // With a radius of 100 and a knobSize of 0.4, travel is 60 and the knob's own radius 40,
        // so an offset of length 1 ends exactly at the rim.
        Vector2 knob = centre + new Vector2(joystick.KnobOffset.X, -joystick.KnobOffset.Y) * travel;
        WidgetShapes.Draw(shapes.Disc, knob, radius * joystick.knobSize, WidgetColors.ToRaylib(knobColor));
    }

    /// <summary>
    /// Without this the dictionary would keep destroyed texts in memory for as long as the painter
    /// lives.
    /// </summary>
    private void ForgetGoneTexts()
    {
        goneTexts.Clear();
        foreach (Text text in seenTexts.Keys)
        {
            if (text.IsDestroyed) goneTexts.Add(text);
        }
        foreach (Text text in goneTexts) seenTexts.Remove(text);
    }

    private void Report(string problem)
    {
        // The whole message is the key, so the same fault on two differently named widgets is
        // logged for both.
        if (reported.Add(problem)) runtime?.Log.Write(LogLevel.Warning, problem);
    }

    /// <summary>
    /// The fields are set to null so that a second call has nothing left to free.
    /// </summary>
    public void Dispose()
    {
        fonts?.Dispose();
        textures?.Dispose();
        shapes?.Dispose();
        fonts = null;
        textures = null;
        shapes = null;
    }
}
