/*
 * Tests refusal at two levels: the output checks and the parser are called directly and their
 * exceptions read, while faults that need a running program are judged by a child process's exit
 * code and printed lines. Every test gets a fresh temporary folder, which the constructor fills
 * with entries that get in the way and Dispose deletes. RunGame makes that folder the child's
 * working directory, so relative names in the fault rows land on the same entries.
 */
using System.Diagnostics;

namespace Nightward.Tests.Hosting;

/// <summary>
/// Output files that cannot be written and input files that cannot be played end the program
/// before it runs, with one line that names the option and the problem, and an exit code of its own.
/// </summary>
public sealed class BadCommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightward-args-").FullName;

    public BadCommandLineTests()
    {
        // Each entry spoils one kind of path: a file where a folder is needed, a folder with a
        // .png name, and an input script that can be read but presses a button the scene does not
        // have. The refusal test compares the folder's whole listing with these three names, so an
        // entry added here must be added there.
        File.WriteAllText(Path.Combine(folder, "a file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(folder, "a folder.png"));
        File.WriteAllText(Path.Combine(folder, "ghost.json"), """[{ "t": 0.1, "press": "No Such Button" }]""");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string In(string name) => Path.Combine(folder, name);

    /// <summary>
    /// The rows are static and cannot know the instance's folder, so {0} marks where the test fills
    /// it in. For 'a file/deeper/shot.png' the message must name 'a file', the ancestor that really
    /// blocks the path, not the missing 'deeper'.
    /// </summary>
    public static TheoryData<string[], string> UnwritableOutputs() => new()
    {
        { ["--trace", "a folder.png"], "--trace: '{0}/a folder.png' is a folder" },
        { ["--trace", "a file/trace.jsonl"], "--trace: '{0}/a file' is a file, not a folder" },
        { ["--trace", ""], "--trace needs a file name" },
        { ["--screenshot", "shot.bmp", "--frames", "2"], "--screenshot: '{0}/shot.bmp' is not a .png file" },
        { ["--screenshot", "a folder.png", "--frames", "2"], "--screenshot: '{0}/a folder.png' is a folder" },
        { ["--screenshot", "a file/deeper/shot.png", "--frames", "2"], "--screenshot: '{0}/a file' is a file, not a folder" },
        { ["--plan", "plan.jpg", "--stage", "1"], "--plan: '{0}/plan.jpg' is not a .png file" },
        { ["--solve", "--stage", "1", "--out", "a file/Stage_1.json"], "--out: '{0}/a file' is a file, not a folder" },
        { ["--solve-all", "--out", "a file"], "--out: '{0}/a file' is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void An_output_that_cannot_be_written_is_refused_by_its_option(string[] arguments, string problem)
    {
        // Puts bare names into the test folder and leaves the rest alone: options start with '-',
        // numbers such as the 2 after --frames start with a digit, and an empty name must stay
        // empty, since joining it to the folder would give the folder itself. A row whose file
        // name began with a digit would not be moved into the folder.
        string[] inFolder = [.. arguments.Select(argument => argument.Length > 0 && !argument.StartsWith('-') && !char.IsAsciiDigit(argument[0]) ? In(argument) : argument)];

        var error = Assert.Throws<OutputPathException>(() => PathOptions.CheckOutputs(GameArguments.Parse(inFolder)));

        Assert.StartsWith(string.Format(problem, folder), error.Message);
        // A refusal must leave the disk as it was, with no probe file and no parent folder made on
        // the way. The names are sorted because a directory listing promises no order.
        Assert.Equal(["a file", "a folder.png", "ghost.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content-dir")]
    [InlineData("--screenshot")]
    public void An_empty_path_names_its_option(string option)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        var error = Assert.Throws<ArgumentException>(() => GameArguments.Parse([option, ""]));
        Assert.StartsWith($"{option} needs a path", error.Message);
    }

    /// <summary>The program as a player starts it, from the tests' own copy; its exit code and what it printed.</summary>
    private (int exitCode, string[] lines) RunGame(string[] arguments, bool withDisplay = true)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Nightward"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        // Added to every run, so settings are read from the test's folder; the damaged settings
        // test relies on this to have its file found.
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(In("data"));
        if (!withDisplay)
        {
            // Both variables go, so neither an X11 nor a Wayland display is offered. Only the
            // child's copy of the environment changes.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using Process game = Process.Start(start)!;
        // Standard output is drained in the background while errors are read here. Reading one to
        // its end before the other could leave the child stuck on a full pipe.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not stop");
        // Output lines come before error lines whatever order they were printed in, and empty
        // lines are dropped, so a count of lines covers both streams.
        return (game.ExitCode, (output.Result + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The exit code tells the kind of fault: 73 for an output that cannot be written, 66 for an
    /// input script that cannot be read or played, 69 for no display. Only the last row asks for a
    /// window, so only it runs without the display variables.
    /// </summary>
    public static TheoryData<string[], bool, int, string> OneLineFaults() => new()
    {
        { ["--headless", "--scene", "Sandbox", "--trace", "a file/trace.jsonl"], true, 73, "--trace: '" },
        { ["--headless", "--scene", "Sandbox", "--input", "ghost.json", "--seconds", "1"], true, 66, "Input fault (--input): Input script at t=0.1: no active object named 'No Such Button'" },
        { ["--headless", "--input", "missing.json"], true, 66, "Input fault (--input): Cannot read the input script 'missing.json'" },
        { ["--scene", "Sandbox", "--frames", "3"], false, 69, "No display to open the game window on" },
    };

    [Theory]
    [MemberData(nameof(OneLineFaults))]
    public void The_program_stops_with_one_line_and_its_own_exit_code(string[] arguments, bool withDisplay, int exitCode, string line)
    {
        (int exited, string[] lines) = RunGame(arguments, withDisplay);

        Assert.Equal(exitCode, exited);
        // Assert.Single fails on a second line in either stream, so a stack trace or a stray log
        // line after the message is caught too.
        Assert.StartsWith(line, Assert.Single(lines));
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_the_run_says_so()
    {
        Directory.CreateDirectory(In("data"));
        File.WriteAllText(In("data/settings.json"), "{ not settings");

        (int exited, string[] lines) = RunGame(["--headless", "--scene", "Scene_Menu", "--frames", "2"]);

        Assert.Equal(0, exited);
        Assert.Contains(lines, line => line.StartsWith("[Warning] Settings file ") && line.Contains("using the default settings"));
        // The damaged text is kept under a new name rather than lost, and the exit code of 0 above
        // shows that the run went on without it.
        Assert.True(File.Exists(In("data/settings.json.bad1")));
    }
}
