using System.Text;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Breaks a text into lines: at every line break, and, when wrapping, before a line grows wider
/// than the room: at the last space, else before a Japanese or Chinese character (not before
/// closing punctuation), else before the character that does not fit.
/// </summary>
public static class WidgetTextLayout
{
    public static void Break(string text, IWidgetGlyphMetrics metrics, float maxWidth, bool wrap, List<WidgetTextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1;          // where the line may end
        float widthAtBreak = 0f;   // its width if it ends there
        int resumeAt = 0;          // where the next line then begins
        bool wrapped = false;      // the line began at a wrap, so spaces at its start go
        int index = 0;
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
            else if (index > lineStart && BreaksBefore(codepoint))
            {
                breakAt = index;
                widthAtBreak = width;
                resumeAt = index;
            }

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

    /// <summary>Width of a whole line of text, for centring one that is not broken.</summary>
    public static float Measure(string text, int start, int end, IWidgetGlyphMetrics metrics) => MeasureRange(text, start, end, metrics);
}
