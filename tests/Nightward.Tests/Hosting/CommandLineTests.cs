/*
 * Starts the built program through dotnet and compares what --help and --version print with the
 * option table and the assembly version. The expected text comes from the program's own data, so a
 * new option or version number needs no change here.
 */
using System.Diagnostics;

namespace Nightward.Tests.Hosting;

/// <summary>The program as a shell runs it.</summary>
public class CommandLineTests
{
    private static (int exitCode, string output, string errors) RunProgram(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The assembly that holds GameArguments is the program itself; dotnet needs its path
        // first, before the program's own arguments.
        start.ArgumentList.Add(typeof(GameArguments).Assembly.Location);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process program = Process.Start(start)!;
        Task<string> output = program.StandardOutput.ReadToEndAsync();
        Task<string> errors = program.StandardError.ReadToEndAsync();
        Assert.True(program.WaitForExit(60_000), "the program did not stop");
        return (program.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void HelpPrintsOneLinePerOptionAndExitsCleanly()
    {
        var (exitCode, output, errors) = RunProgram("--help");
        Assert.Equal(0, exitCode);
        Assert.Equal("", errors);
        string[] lines = output.TrimEnd('\n').Split('\n');
        // One line is allowed beyond the options. The final newline is trimmed first, or it would
        // count as one more, empty line.
        Assert.Equal(GameArguments.Options.Count + 1, lines.Length);
        // The space after the option keeps one such as --solve from also matching the line of
        // --solve-all.
        foreach (var (option, meaning) in GameArguments.Options)
            Assert.Single(lines, line => line.TrimStart().StartsWith(option + " ") && line.EndsWith(meaning));
        // Every option the parser takes is on it.
        foreach (string option in new[] { "--headless", "--stage", "--data-dir", "--screenshot", "--solve", "--version" })
            Assert.Contains(GameArguments.Options, entry => entry.option.Split(' ')[0] == option);
    }

    [Fact]
    public void VersionPrintsTheProgramsVersion()
    {
        var (exitCode, output, _) = RunProgram("--version");
        Assert.Equal(0, exitCode);
        Assert.Equal($"Nightward {typeof(GameArguments).Assembly.GetName().Version!.ToString(3)}\n", output);
    }
}
