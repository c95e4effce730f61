/*
 * Checks the log file's line format, its clearing of old runs, its choice of folder and its answer
 * when no folder can be made. A last test sends lines through the window library's own logging
 * call and looks for them in the file. The tests write to temporary folders, and the clock and the
 * environment are passed in as functions where exact results depend on them.
 */
using System.Text.RegularExpressions;
using Nightward.Engine;
using Nightward.Engine.Raylib;
using Nightward.Tests.Data;

namespace Nightward.Tests.Hosting;

public class LogFileTests
{
    [Fact]
    public void EachLineHasItsTimeAndLevelAndOnlyTheNewestRunsAreKept()
    {
        using var folder = new TemporaryFolder();
        // Seven old logs, dated 1 to 7 January, whose names sort by date. With the new run there
        // are eight; the asserts below find 4 January as the oldest left, so four old logs and the
        // new one remain.
        for (int day = 1; day <= 7; day++) File.WriteAllText(Path.Combine(folder.Path, $"nightward-2026010{day}-120000-1.log"), "old run\n");
        File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "not a log");
        // A fixed clock makes both the file name and the time on each line exact.
        var now = new DateTime(2026, 12, 25, 1, 2, 3, 456);
        using (LogFile log = LogFile.Open(folder.Path, out string? problem, () => now)!)
        {
            Assert.Null(problem);
            log.Write(LogLevel.Warning, "No sound device: the game runs silent.");
            // The span makes this call take the overload for characters that are not yet a string.
            log.Write(LogLevel.Info, "2".AsSpan());
            log.WriteCrash(new InvalidOperationException("the ward fell down"));
        }
        string[] logs = Directory.GetFiles(folder.Path, "nightward-*.log").Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(LogFile.RunsKept, logs.Length);
        Assert.Equal("nightward-20260104-120000-1.log", logs[0]);
        Assert.StartsWith("nightward-20261225-010203-", logs[^1]);
        // Clearing old runs must leave files that are not logs alone.
        Assert.True(File.Exists(Path.Combine(folder.Path, "notes.txt")));

        string[] lines = File.ReadAllLines(Path.Combine(folder.Path, logs[^1]));
        Assert.Equal("2026-12-25 01:02:03.456 [Warning] No sound device: the game runs silent.", lines[0]);
        Assert.Equal("2026-12-25 01:02:03.456 [Info] 2", lines[1]);
        // The exception was never thrown and so has no stack trace; its text is just the type and
        // the message, which lets the pattern end at the line's end.
        Assert.Matches(new Regex(@"^2026-12-25 01:02:03\.456 \[Error\] Nightward stopped: System.InvalidOperationException: the ward fell down$"), lines[2]);
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesNoLogAndSaysWhy()
    {
        using var folder = new TemporaryFolder();
        // A file cannot hold a folder, so making 'logs' under it fails whatever rights the user
        // running the tests has.
        string blocked = Path.Combine(folder.Path, "a file");
        File.WriteAllText(blocked, "");
        Assert.Null(LogFile.Open(Path.Combine(blocked, "logs"), out string? problem));
        Assert.Contains(blocked, problem);
    }

    /// <summary>
    /// The three rows cover XDG_STATE_HOME as an absolute path, which is used, then unset and
    /// relative, which both fall back to .local/state under HOME.
    /// </summary>
    [Theory]
    [InlineData("/tmp/state", "/home/pat", "/tmp/state/Nightward")]
    [InlineData(null, "/home/pat", "/home/pat/.local/state/Nightward")]
    [InlineData("relative/state", "/home/pat", "/home/pat/.local/state/Nightward")]
    public void TheLogsLiveInTheStateFolder(string? state, string home, string expected)
    {
        // Stands in for the environment lookup, so the real variables are neither read nor
        // changed.
        string? Environment(string name) => name switch { "XDG_STATE_HOME" => state, "HOME" => home, _ => null };
        Assert.Equal(expected, LogFile.DefaultFolder(Environment));
    }

    [Fact]
    public void TheWindowLibrarysOwnLinesReachTheLogFile()
    {
        using var folder = new TemporaryFolder();
        using LogFile log = LogFile.Open(folder.Path, out _)!;
        RaylibLogLines.SendTo((level, text) => log.Write(level, text));
        // The library's own logging call, as its sound device or graphics driver would make it.
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "AUDIO: probe line");
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Info, "GL: probe info");
        // The log is still open here, so lines must reach the disk as they are written, not when
        // the log is disposed.
        string text = File.ReadAllText(log.Path);
        Assert.Matches(new Regex(@"\d\d:\d\d:\d\d\.\d{3} \[Warning\] AUDIO: probe line"), text);
        Assert.Matches(new Regex(@"\[Info\] GL: probe info"), text);
    }
}
