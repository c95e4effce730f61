using System.Text;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Breaks a text into lines: at every line break, and, when wrapping, before a line grows wider
/// than the room: at the last space, else before a Japanese or Chinese character (never before
/// closing punctuation or a small kana, never after an opening bracket), else before the character
/// that does not fit. Korean, Japanese and Chinese text that needs more than one line is then
/// evened out, so no line is left with a lone last word or character.
/// </summary>
public static class WidgetTextLayout
{
    /// <summary>Halvings of the room when evening out the lines: well under a pixel for any text on screen.</summary>
    private const int EvenOutSteps = 12;

    public static void Break(string text, IWidgetGlyphMetrics metrics, float maxWidth, bool wrap, List<WidgetTextLine> lines)
    {
        BreakGreedily(text, metrics, maxWidth, wrap, lines, phrasesOnly: false);
        int count = lines.Count;
        if (!wrap || count < 2 || !HasEastAsianText(text)) return;
        // Best, the lines end where the sentence pauses (after "、" or "。"), if that takes no more
        // lines and leaves the last one a fair length.
        bool cut = BreakGreedily(text, metrics, maxWidth, wrap, lines, phrasesOnly: true);
        if (!cut && lines.Count == count && !LastLineLone(lines)) return;
        // Else the narrowest room that still takes the same number of lines gives lines of even length.
        float fits = maxWidth, tooNarrow = 0f;
        for (int step = 0; step < EvenOutSteps; step++)
        {
            float middle = (fits + tooNarrow) * 0.5f;
            BreakGreedily(text, metrics, middle, wrap, lines, phrasesOnly: false);
            if (lines.Count <= count) fits = middle;
            else tooNarrow = middle;
        }
        BreakGreedily(text, metrics, fits, wrap, lines, phrasesOnly: false);
    }

    /// <summary>A last line shorter than a third of the longest reads as left over.</summary>
    private static bool LastLineLone(List<WidgetTextLine> lines)
    {
        float longest = 0f;
        foreach (WidgetTextLine line in lines) longest = MathF.Max(longest, line.Width);
        return lines[^1].Width < longest / 3f;
    }

    private static bool HasEastAsianText(string text)
    {
        foreach (char character in text)
        {
            if (character is >= '\u1100' and <= '\u11FF' or >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF') return true;
        }
        return false;
    }

    /// <param name="phrasesOnly">Japanese and Chinese break only after their commas and full stops.</param>
    /// <returns>Whether a line had to be cut where no break was allowed, the room being too narrow.</returns>
    private static bool BreakGreedily(string text, IWidgetGlyphMetrics metrics, float maxWidth, bool wrap, List<WidgetTextLine> lines, bool phrasesOnly)
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1;          // where the line may end
        float widthAtBreak = 0f;   // its width if it ends there
        int resumeAt = 0;          // where the next line then begins
        bool wrapped = false;      // the line began at a wrap, so spaces at its start go
        int index = 0;
        int previous = 0;          // the character before this one
        bool cut = false;
        while (index < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(index), out Rune rune, out int used);
            int codepoint = rune.Value;
            if (codepoint == '\n')
            {
                lines.Add(new WidgetTextLine(lineStart, TrimEnd(text, lineStart, index), width));
                index += used;
                lineStart = index;
                width = 0f;
                breakAt = -1;
                wrapped = false;
                continue;
            }
            bool space = codepoint is ' ' or 0x3000;
            if (space && wrapped && index == lineStart)
            {
                index += used;
                lineStart = index;
                continue;
            }
            if (codepoint == '\r')
            {
                index += used;
                continue;
            }
            if (space && index > lineStart)
            {
                // A run of spaces breaks at its first; the next line resumes after the whole run.
                if (breakAt < 0 || resumeAt != index)
                {
                    breakAt = index;
                    widthAtBreak = width;
                }
                resumeAt = index + used;
            }
            else if (index > lineStart && BreaksBefore(codepoint) && !OpensBracket(previous) && (!phrasesOnly || EndsPhrase(previous)))
            {
                breakAt = index;
                widthAtBreak = width;
                resumeAt = index;
            }

            previous = codepoint;
            float advance = metrics.Advance(codepoint);
            if (wrap && !space && index > lineStart && width + advance > maxWidth)
            {
                if (breakAt > lineStart)
                {
                    lines.Add(new WidgetTextLine(lineStart, breakAt, widthAtBreak));
                    lineStart = resumeAt;
                }
                else
                {
                    lines.Add(new WidgetTextLine(lineStart, index, width));
                    lineStart = index;
                    cut = true;
                }
                breakAt = -1;
                wrapped = true;
                width = MeasureRange(text, lineStart, index, metrics);
                continue;
            }
            width += advance;
            index += used;
        }
        lines.Add(new WidgetTextLine(lineStart, TrimEnd(text, lineStart, text.Length), width));
        return cut;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == '\r')) end--;
        return end;
    }

    private static float MeasureRange(string text, int start, int end, IWidgetGlyphMetrics metrics)
    {
        float width = 0f;
        for (int index = start; index < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(index), out Rune rune, out int used);
            width += metrics.Advance(rune.Value);
            index += used;
        }
        return width;
    }

    /// <summary>Japanese and Chinese text has no spaces: a line may break before any character but closing marks.</summary>
    private static bool BreaksBefore(int codepoint)
    {
        bool ideographic = codepoint is >= 0x3040 and <= 0x30FF or >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF;
        if (!ideographic) return false;
        return codepoint is not (0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087
            or 0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30FC or 0x309D or 0x309E);
    }

    private static bool EndsPhrase(int codepoint) => codepoint is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0x3000;

    /// <summary>Opening brackets and quotes stay with what they open.</summary>
    private static bool OpensBracket(int codepoint) =>
        codepoint is '(' or '[' or 0x300C or 0x300E or 0x3008 or 0x300A or 0x3010 or 0x3014 or 0xFF08 or 0xFF3B or 0x201C or 0x2018;

    /// <summary>Width of a whole line of text, for centring one that is not broken.</summary>
    public static float Measure(string text, int start, int end, IWidgetGlyphMetrics metrics) => MeasureRange(text, start, end, metrics);
}
