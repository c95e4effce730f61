namespace Nightward.Engine.Hosting;

/// <summary>Log lines on the standard error stream as "[Level] text", written in parts so a line makes no string.</summary>
public static class ConsoleLog
{
    public static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        TextWriter error = Console.Error;
        error.Write('[');
        error.Write(level switch { LogLevel.Info => "Info", LogLevel.Warning => "Warning", _ => "Error" });
        error.Write("] ");
        error.Write(text);
        error.WriteLine();
    }
}
