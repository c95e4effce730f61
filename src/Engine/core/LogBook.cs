namespace Nightward.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Hears one log line; the text is only valid during the call.</summary>
public delegate void LogListener(LogLevel level, ReadOnlySpan<char> text);

/// <summary>The engine's log: the hosts decide where the lines go (console, trace, file).</summary>
public sealed class LogBook
{
    public event LogListener? Written;

    /// <summary>Some listener hears the lines; when none does, a line is not even formatted.</summary>
    public bool IsListening => Written != null;

    public void Write(LogLevel level, ReadOnlySpan<char> text) => Written?.Invoke(level, text);

    /// <summary>Formats the line into a reused buffer, and only when someone listens.</summary>
    public void Write(LogLevel level, [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref LogLine line)
    {
        if (line.IsEnabled) Written?.Invoke(level, line.Text);
        line.Release();
    }
}
