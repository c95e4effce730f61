namespace Nightward.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log: the hosts decide where the lines go (console or trace).</summary>
public sealed class LogBook
{
    public event Action<LogLevel, string>? Written;

    public void Write(LogLevel level, string text) => Written?.Invoke(level, text);
}
