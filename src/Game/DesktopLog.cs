using Nightward.Engine.Hosting;
using Nightward.Engine.Raylib;

namespace Nightward;

/// <summary>
/// Where a windowed run's log lines go: all of them, timed, to the run's log file; the game's own
/// and the window library's warnings in short to the error stream as well.
/// </summary>
public static class DesktopLog
{
    private static LogFile? file;

    /// <summary>The run's log file, or none when it could not be made.</summary>
    public static LogFile? File => file;

    /// <summary>Opens the run's log file and takes the window library's lines; the game's follow once it <see cref="Listen"/>s.</summary>
    public static void Start()
    {
        file = LogFile.Open(LogFile.DefaultFolder(Environment.GetEnvironmentVariable), out string? problem);
        if (problem != null) Console.Error.WriteLine(problem);
        bool driverLines = Environment.GetEnvironmentVariable("NIGHTWARD_GL_LOG") != null;
        RaylibLogLines.SendTo((level, text) =>
        {
            file?.Write(level, text);
            if (driverLines || level != LogLevel.Info) ConsoleLog.Write(level, text);
        });
        AppDomain.CurrentDomain.UnhandledException += (_, crash) =>
        {
            if (crash.ExceptionObject is Exception error) Crash(error);
        };
    }

    /// <summary>The game's own log lines into the run's log file.</summary>
    public static void Listen(Runtime runtime) => runtime.Log.Written += (level, text) => file?.Write(level, text);

    /// <summary>A crash that ends the run, into the log file.</summary>
    public static void Crash(Exception error) => file?.WriteCrash(error);
}
