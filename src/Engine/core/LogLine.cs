using System.Buffers;
using System.Runtime.CompilerServices;

namespace Nightward.Engine;

/// <summary>
/// A log line written as <c>$"..."</c>: when nobody listens, its parts are never formatted (nor
/// its holes evaluated); when somebody does, they are formatted into a pooled buffer that goes
/// back to the pool once the listeners have had the line.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private char[]? buffer;
    private int length;

    /// <summary>A line for the current game's log.</summary>
    public LogLine(int literalLength, int formattedCount, out bool isEnabled)
        : this(literalLength, formattedCount, Runtime.CurrentOrNull?.Log, out isEnabled)
    {
    }

    public LogLine(int literalLength, int formattedCount, LogBook? book, out bool isEnabled)
    {
        isEnabled = book != null && book.IsListening;
        buffer = isEnabled ? ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + 16 * formattedCount)) : null;
        length = 0;
    }

    internal readonly bool IsEnabled => buffer != null;

    /// <summary>The line so far; valid until the line is released.</summary>
    internal readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    public void AppendLiteral(string text) => AppendFormatted(text.AsSpan());

    public void AppendFormatted(string? text) => AppendFormatted(text.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        // The casts below, unlike a pattern's variable, do not box a number.
        if (value is ISpanFormattable)
        {
            // Numbers and the like write straight into the buffer; a full buffer doubles and tries again.
            int written;
            while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out written, format, System.Globalization.CultureInfo.InvariantCulture)) Reserve(buffer!.Length);
            length += written;
        }
        else if (value is IFormattable) AppendFormatted(((IFormattable)value).ToString(format, System.Globalization.CultureInfo.InvariantCulture));
        else AppendFormatted(value?.ToString());
    }

    private void Reserve(int more)
    {
        if (length + more <= buffer!.Length) return;
        char[] larger = ArrayPool<char>.Shared.Rent(Math.Max(buffer.Length * 2, length + more));
        buffer.AsSpan(0, length).CopyTo(larger);
        ArrayPool<char>.Shared.Return(buffer);
        buffer = larger;
    }

    internal void Release()
    {
        if (buffer != null) ArrayPool<char>.Shared.Return(buffer);
        buffer = null;
        length = 0;
    }
}
