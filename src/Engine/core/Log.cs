namespace Nightward.Engine;

/// <summary>Writes to the current game's log. A line built as <c>$"..."</c> costs nothing while
/// nobody listens and allocates nothing while somebody does.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Write(LogLevel.Info, text);

    public static void Info(ref LogLine line) => Runtime.Current.Log.Write(LogLevel.Info, ref line);

    public static void Warning(string text) => Runtime.Current.Log.Write(LogLevel.Warning, text);

    public static void Warning(ref LogLine line) => Runtime.Current.Log.Write(LogLevel.Warning, ref line);

    public static void Error(string text) => Runtime.Current.Log.Write(LogLevel.Error, text);

    public static void Error(ref LogLine line) => Runtime.Current.Log.Write(LogLevel.Error, ref line);
}
