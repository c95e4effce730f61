/*
 * Turns text into filled squares on a PixelCanvas. The glyph strings are unpacked once, when the
 * type is first used, into one bool array per character, and drawing only reads those arrays. Draw
 * is the core: it looks each character up through Find and steps right by Advance, while
 * DrawCentred and DrawWithHalo only work out positions and call it. Measure uses the same Advance,
 * so measured and drawn widths agree. The class keeps no state between calls.
 */
namespace Nightward.Plan;

/// <summary>
/// A 5×7 pixel font of capitals, digits and the common signs, drawn at a whole-number scale.
/// Small letters are drawn as capitals; a sign the font lacks is drawn as '?'.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// The glyph strings, the length check in Bitmap and the cell lookup in Draw all rest on this 5
    /// by 7 size, so changing either number means redrawing every glyph.
    /// </summary>
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;
    /// <summary>Glyph plus the gap after it, at scale 1.</summary>
    public const int Advance = GlyphWidth + 1;

    // Each glyph is seven rows of five, top row first; '#' is ink.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        [' '] = "..... ..... ..... ..... ..... ..... .....",
        ['0'] = ".###. #...# #..## #.#.# ##..# #...# .###.",
        ['1'] = "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        ['2'] = ".###. #...# ....# ...#. ..#.. .#... #####",
        ['3'] = "##### ...#. ..#.. ...#. ....# #...# .###.",
        ['4'] = "...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        ['5'] = "##### #.... ####. ....# ....# #...# .###.",
        ['6'] = "..##. .#... #.... ####. #...# #...# .###.",
        ['7'] = "##### ....# ...#. ..#.. .#... .#... .#...",
        ['8'] = ".###. #...# #...# .###. #...# #...# .###.",
        ['9'] = ".###. #...# #...# .#### ....# ...#. .##..",
        ['A'] = ".###. #...# #...# ##### #...# #...# #...#",
        ['B'] = "####. #...# #...# ####. #...# #...# ####.",
        ['C'] = ".###. #...# #.... #.... #.... #...# .###.",
        ['D'] = "###.. #..#. #...# #...# #...# #..#. ###..",
        ['E'] = "##### #.... #.... ####. #.... #.... #####",
        ['F'] = "##### #.... #.... ####. #.... #.... #....",
        ['G'] = ".###. #...# #.... #.### #...# #...# .####",
        ['H'] = "#...# #...# #...# ##### #...# #...# #...#",
        ['I'] = ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        ['J'] = "..### ...#. ...#. ...#. ...#. #..#. .##..",
        ['K'] = "#...# #..#. #.#.. ##... #.#.. #..#. #...#",
        ['L'] = "#.... #.... #.... #.... #.... #.... #####",
        ['M'] = "#...# ##.## #.#.# #.#.# #...# #...# #...#",
        ['N'] = "#...# #...# ##..# #.#.# #..## #...# #...#",
        ['O'] = ".###. #...# #...# #...# #...# #...# .###.",
        ['P'] = "####. #...# #...# ####. #.... #.... #....",
        ['Q'] = ".###. #...# #...# #...# #.#.# #..#. .##.#",
        ['R'] = "####. #...# #...# ####. #.#.. #..#. #...#",
        ['S'] = ".#### #.... #.... .###. ....# ....# ####.",
        ['T'] = "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        ['U'] = "#...# #...# #...# #...# #...# #...# .###.",
        ['V'] = "#...# #...# #...# #...# #...# .#.#. ..#..",
        ['W'] = "#...# #...# #...# #.#.# #.#.# #.#.# .#.#.",
        ['X'] = "#...# #...# .#.#. ..#.. .#.#. #...# #...#",
        ['Y'] = "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        ['Z'] = "##### ....# ...#. ..#.. .#... #.... #####",
        ['.'] = "..... ..... ..... ..... ..... .##.. .##..",
        [','] = "..... ..... ..... ..... .##.. ..#.. .#...",
        [':'] = "..... .##.. .##.. ..... .##.. .##.. .....",
        [';'] = "..... .##.. .##.. ..... .##.. ..#.. .#...",
        ['-'] = "..... ..... ..... ##### ..... ..... .....",
        ['+'] = "..... ..#.. ..#.. ##### ..#.. ..#.. .....",
        ['='] = "..... ..... ##### ..... ##### ..... .....",
        ['('] = "...#. ..#.. .#... .#... .#... ..#.. ...#.",
        [')'] = ".#... ..#.. ...#. ...#. ...#. ..#.. .#...",
        ['['] = ".###. .#... .#... .#... .#... .#... .###.",
        [']'] = ".###. ...#. ...#. ...#. ...#. ...#. .###.",
        ['/'] = "....# ....# ...#. ..#.. .#... #.... #....",
        ['<'] = "...#. ..#.. .#... #.... .#... ..#.. ...#.",
        ['>'] = ".#... ..#.. ...#. ....# ...#. ..#.. .#...",
        ['!'] = "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..",
        ['?'] = ".###. #...# ....# ...#. ..#.. ..... ..#..",
        ['\''] = "..#.. ..#.. .#... ..... ..... ..... .....",
        ['"'] = ".#.#. .#.#. ..... ..... ..... ..... .....",
        ['_'] = "..... ..... ..... ..... ..... ..... #####",
        ['#'] = ".#.#. .#.#. ##### .#.#. ##### .#.#. .#.#.",
        ['%'] = "##..# ##..# ...#. ..#.. .#... #..## #..##",
        ['*'] = "..... ..#.. #.#.# .###. #.#.# ..#.. .....",
        ['&'] = ".##.. #..#. #.#.. .#... #.#.# #..#. .##.#",
        ['°'] = ".##.. #..#. #..#. .##.. ..... ..... .....",
        ['×'] = "..... #...# .#.#. ..#.. .#.#. #...# .....",
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Glyphs;
    /// above it, Glyphs would still be null here. A glyph of the wrong size makes Bitmap throw
    /// during this step, which surfaces as a TypeInitializationException at the first use of the
    /// font.
    /// </summary>
    private static readonly Dictionary<char, bool[]> Bitmaps = Glyphs.ToDictionary(glyph => glyph.Key, glyph => Bitmap(glyph.Key, glyph.Value));

    /// <summary>
    /// Follows the first two lookups of Find, so it is false exactly when Find falls back to '?'. A
    /// small letter counts as present when its capital is.
    /// </summary>
    public static bool Has(char character) => Bitmaps.ContainsKey(character) || Bitmaps.ContainsKey(char.ToUpperInvariant(character));

    /// <summary>The width in pixels of <paramref name="text"/> at <paramref name="scale"/>, without the gap after the last glyph.</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * Advance - 1) * scale;

    /// <summary>
    /// Seven rows of ink plus three blank ones, times the scale: 20 pixels at scale 2. It is the
    /// step from one line's top to the next, not the height of the ink.
    /// </summary>
    public static int LineHeight(int scale) => (GlyphHeight + 3) * scale;

    /// <summary>Draws one line with its top left corner at (x, y).</summary>
    public static void Draw(PixelCanvas canvas, int x, int y, string text, PlanColor color, int scale = 1)
    {
        // Goes by UTF-16 unit, as Measure does with text.Length. There is no line handling: a
        // newline has no glyph, so it is drawn as '?' and the text runs on.
        foreach (char character in text)
        {
            // The array is the shared one from Bitmaps, not a copy, so it must only be read.
            bool[] bitmap = Find(character);
            for (int row = 0; row < GlyphHeight; row++)
            {
                for (int column = 0; column < GlyphWidth; column++)
                {
                    // Cells are stored row by row, so row 2, column 3 is cell 13. Each inked cell
                    // becomes a square of scale by scale pixels; blank cells are left unpainted
                    // and the background shows through. Parts outside the picture are dropped by
                    // the canvas.
                    if (bitmap[row * GlyphWidth + column]) canvas.FillRectangle(x + column * scale, y + row * scale, scale, scale, color);
                }
            }
            // Moves the parameter itself, so x is the left edge of the next glyph: 12 pixels
            // further at scale 2, of which the last 2 are the gap.
            x += Advance * scale;
        }
    }

    /// <summary>Draws <paramref name="text"/> centred on (x, y).</summary>
    public static void DrawCentred(PixelCanvas canvas, float x, float y, string text, PlanColor color, int scale = 1) =>
        Draw(canvas, (int)MathF.Round(x - Measure(text, scale) * 0.5f), (int)MathF.Round(y - GlyphHeight * scale * 0.5f), text, color, scale);

    /// <summary>Draws text with a one-pixel halo of <paramref name="halo"/> around each stroke, so it reads over anything.</summary>
    public static void DrawWithHalo(PixelCanvas canvas, int x, int y, string text, PlanColor color, PlanColor halo, int scale = 1)
    {
        // Eight copies of the text in the halo colour, each shifted by one pixel, make the rim.
        // The shift does not grow with scale, so the drawn area is one pixel larger on each side
        // than the text alone.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) Draw(canvas, x + dx, y + dy, text, halo, scale);
        // Must come last: the halo copies overlap the strokes and would cover the text if drawn
        // after it.
        Draw(canvas, x, y, text, color, scale);
    }

    /// <summary>
    /// Tries the character as it stands, then its capital, then '?', so a small letter given its
    /// own glyph in the table would be used before the capital.
    /// </summary>
    private static bool[] Find(char character)
    {
        if (Bitmaps.TryGetValue(character, out bool[]? bitmap)) return bitmap;
        if (Bitmaps.TryGetValue(char.ToUpperInvariant(character), out bitmap)) return bitmap;
        // Relies on '?' staying in Glyphs; without it, this lookup would throw
        // KeyNotFoundException for a character the font lacks.
        return Bitmaps['?'];
    }

    private static bool[] Bitmap(char character, string rows)
    {
        // The spaces only part the rows for the reader. With them gone a glyph must have 35 cells,
        // and a cell's place in the string is the index Draw reads.
        string ink = rows.Replace(" ", "");
        if (ink.Length != GlyphWidth * GlyphHeight) throw new InvalidOperationException($"The glyph '{character}' is not 5 by 7.");
        return ink.Select(cell => cell == '#').ToArray();
    }
}
