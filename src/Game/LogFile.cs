using System.Globalization;

namespace Nightward;

/// <summary>
/// The log of one run in the state folder (XDG_STATE_HOME/Nightward, else ~/.local/state/Nightward),
/// for bug reports: every line the game and the window library write, and any crash, each with its
/// time. Each run has its own file; the newest few are kept and older ones removed. A log file
/// that cannot be written is not worth stopping the game for: the run goes on without it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const int RunsKept = 5;
    public const string Prefix = "nightward-";
    public const string Suffix = ".log";

    private readonly object gate = new();
    private readonly StreamWriter writer;
    private readonly Func<DateTime> clock;

    private LogFile(string path, StreamWriter writer, Func<DateTime> clock)
    {
        Path = path;
        this.writer = writer;
        this.clock = clock;
    }

    public string Path { get; }

    /// <summary>The state folder of the game, where its logs go.</summary>
    public static string DefaultFolder(Func<string, string?> environment) =>
        PlatformServices.UserFolder("XDG_STATE_HOME", System.IO.Path.Combine(".local", "state"), environment);

    /// <summary>A new log for this run in <paramref name="folder"/>, the oldest beyond the few kept removed; none (and why) when it cannot be made.</summary>
    public static LogFile? Open(string folder, out string? problem, Func<DateTime>? clock = null)
    {
        clock ??= () => DateTime.Now;
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = System.IO.Path.Combine(folder, $"{Prefix}{stamp}-{Environment.ProcessId}{Suffix}");
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var log = new LogFile(path, new StreamWriter(stream) { AutoFlush = true }, clock);
            RemoveOld(folder, keep: path);
            return log;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"No log file in {folder} ({error.GetType().Name}: {error.Message}); the game runs without one.";
            return null;
        }
    }

    private static void RemoveOld(string folder, string keep)
    {
        string[] logs = Directory.GetFiles(folder, $"{Prefix}*{Suffix}");
        // The names start with the time, so they sort oldest first.
        Array.Sort(logs, StringComparer.Ordinal);
        for (int index = 0; index < logs.Length - RunsKept; index++)
        {
            if (logs[index] == keep) continue;
            try
            {
                File.Delete(logs[index]);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Someone else's or in use: it goes next time.
            }
        }
    }

    /// <summary>One line: the time, the level, the text. Safe from any thread (the sound library logs from its own).</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        Span<char> stamp = stackalloc char[32];
        clock().TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (gate)
        {
            writer.Write(stamp[..length]);
            writer.Write(level switch { LogLevel.Info => " [Info] ", LogLevel.Warning => " [Warning] ", _ => " [Error] " });
            writer.Write(text);
            writer.Write('\n');
        }
    }

    /// <summary>A crash, with its whole stack.</summary>
    public void WriteCrash(Exception error) => Write(LogLevel.Error, $"Nightward stopped: {error}");

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
