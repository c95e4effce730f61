using System.Text;

namespace Nightward.Engine;

/// <summary>
/// Text from a damaged file made fit for a log line: control characters, lone surrogates and the
/// replacement character (what invalid UTF-8 decodes to) show as escapes such as \0, \x1B, \uFFFD,
/// so a message stays on one line and shows what the file really holds.
/// </summary>
public static class PrintableText
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int index = 0;
        while (index < text.Length && IsPlain(text, index)) index++;
        if (index == text.Length) return text;

        var escaped = new StringBuilder(text.Length + 8);
        escaped.Append(text, 0, index);
        for (; index < text.Length; index++)
        {
            char character = text[index];
            if (char.IsHighSurrogate(character) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            {
                escaped.Append(character).Append(text[++index]);
                continue;
            }
            if (IsPlain(text, index)) escaped.Append(character);
            else if (character == '\0') escaped.Append("\\0");
            else if (character == '\n') escaped.Append("\\n");
            else if (character == '\r') escaped.Append("\\r");
            else if (character == '\t') escaped.Append("\\t");
            else if (character < 0x100) escaped.Append("\\x").Append(((int)character).ToString("X2"));
            else escaped.Append("\\u").Append(((int)character).ToString("X4"));
        }
        return escaped.ToString();
    }

    private static bool IsPlain(string text, int index)
    {
        char character = text[index];
        if (char.IsSurrogate(character))
        {
            return char.IsHighSurrogate(character) ? index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
                : index > 0 && char.IsHighSurrogate(text[index - 1]);
        }
        return !char.IsControl(character) && character != '\uFFFD';
    }
}
