using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// The window library's own log lines (the graphics driver, the sound device, files it loads),
/// passed to the game's log instead of printed by the library. With this in place the library
/// reports everything from its information lines up; the receiver decides what to show where.
/// </summary>
public static unsafe class RaylibLogLines
{
    private static Action<LogLevel, string>? receiver;

    /// <summary>Whether the lines come to a receiver rather than to the library's own printing.</summary>
    public static bool Installed => receiver != null;

    public static void SendTo(Action<LogLevel, string> lines)
    {
        receiver = lines;
        RaylibApi.SetTraceLogCallback(&Receive);
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Info);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* format, sbyte* arguments)
    {
        // An exception must not cross back into native code.
        try
        {
            string text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(arguments));
            receiver?.Invoke(LevelOf((TraceLogLevel)level), text);
        }
        catch (Exception)
        {
        }
    }

    private static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
