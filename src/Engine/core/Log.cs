namespace Nightward.Engine;

/// <summary>Writes to the current game's log.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Write(LogLevel.Info, text);

    public static void Warning(string text) => Runtime.Current.Log.Write(LogLevel.Warning, text);

    public static void Error(string text) => Runtime.Current.Log.Write(LogLevel.Error, text);
}
