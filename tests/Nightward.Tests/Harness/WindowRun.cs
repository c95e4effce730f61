using System.Diagnostics;

namespace Nightward.Tests;

/// <summary>
/// The game in a real window, as a child process: under a virtual display (xvfb-run) where that
/// command exists, else on the display there is. It renders some frames and saves the last one.
/// </summary>
public static class WindowRun
{
    /// <summary>Runs the game with these arguments plus a screenshot after <paramref name="frames"/> frames; the picture it saved.</summary>
    public static PngPicture Screenshot(string folder, int frames, params string[] arguments)
    {
        string picture = Path.Combine(folder, "screenshot.png");
        string game = Path.Combine(AppContext.BaseDirectory, "Nightward.dll");
        var gameArguments = new List<string> { game };
        gameArguments.AddRange(arguments);
        gameArguments.AddRange(["--data-dir", Path.Combine(folder, "data"), "--screenshot", picture, "--frames", frames.ToString()]);

        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb != null)
        {
            start.FileName = xvfb;
            foreach (string argument in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"]) start.ArgumentList.Add(argument);
        }
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = "dotnet";
        }
        else
        {
            throw new InvalidOperationException("The window test needs xvfb-run (Debian package xvfb) or a display.");
        }
        foreach (string argument in gameArguments) start.ArgumentList.Add(argument);

        // Two virtual displays started at the same moment can pick the same number, and one of
        // them fails to start: such a run is tried again.
        for (int attempt = 1; ; attempt++)
        {
            var (exitCode, output, errors) = RunOnce(start);
            if (exitCode == 0 && File.Exists(picture)) break;
            bool displayClash = errors.Contains("Xvfb failed to start") || errors.Contains("Server is already active");
            if (!displayClash || attempt == 3)
                throw new InvalidOperationException($"The window run failed (exit {exitCode}):\n{output}\n{errors}");
        }
        return PngPicture.Read(picture);
    }

    private static (int exitCode, string output, string errors) RunOnce(ProcessStartInfo start)
    {
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The window run did not end within two minutes.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string? FindOnPath(string command)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, command);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
