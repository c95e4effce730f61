/*
 * Runs the sandbox without a window and compares the traces it writes, to show that the seed alone
 * decides a run, then checks that bad arguments are refused with a telling message. Each run
 * builds its own runtime, traces ten seconds to its own file and clears the current runtime before
 * the next one starts.
 */
using Nightward.Engine.Hosting;

namespace Nightward.Tests.Hosting;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightward-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string RunSandbox(string traceName, int seed)
    {
        string trace = Path.Combine(folder, traceName);
        var runtime = GameSetup.CreateRuntime(seed, dataFolder: Path.Combine(folder, "data"));
        try
        {
            var host = new HeadlessHost(runtime, new HeadlessOptions { Seconds = 10, TraceFile = trace });
            host.Run(started => GameSetup.StartScene(started, "Sandbox"));
        }
        finally
        {
            // The current runtime is static state, so it is cleared even when the run throws;
            // otherwise the next run or test would start with this one still in place.
            Nightward.Engine.Runtime.ClearCurrent();
        }
        return File.ReadAllText(trace);
    }

    [Fact]
    public void The_sandbox_run_twice_gives_the_same_non_empty_trace_and_another_seed_another()
    {
        string first = RunSandbox("first.jsonl", seed: 3);
        string second = RunSandbox("second.jsonl", seed: 3);
        string reseeded = RunSandbox("third.jsonl", seed: 4);
        // The whole text is compared, so a change in any time, order or number format between two
        // runs fails here.
        Assert.Equal(first, second);
        // Guards the check above: a runtime that ignored its seed would pass that one, but not
        // this.
        Assert.NotEqual(first, reseeded);
        string[] lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("""{"t": 0, "frame": 0, "event": "scene", "name": "Sandbox", "mode": "single"}""", lines[0]);
        Assert.Contains(lines, line => line.Contains("\"name\": \"SandboxOverlay\", \"mode\": \"additive\""));
        Assert.Contains(lines, line => line.Contains("Crate 4 dropped"));
        Assert.Contains(lines, line => line.Contains("\"event\": \"sound\", \"clip\": \"alarmBeat\", \"volume\": 0.5, \"object\": \"Clock\""));
        // Parse throws on a line that is not one complete JSON value, and that is the whole check.
        // The document is disposed at once because it borrows pooled memory.
        Assert.All(lines, line => System.Text.Json.JsonDocument.Parse(line).Dispose());
    }

    /// <summary>
    /// Limits are tried just outside or well past their edge: 30 is above the last stage, 27, and
    /// -1 is below the 0 that --warm-up-frames still takes, while --fps refuses 0 itself. Other
    /// rows pair options that exclude or need each other.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--stage", "30" }, "--stage takes a whole number from 1 to 27")]
    [InlineData(new[] { "--lang", "fr" }, "--lang takes ko, ja or en")]
    [InlineData(new[] { "--fps", "0" }, "--fps takes a number above 0")]
    [InlineData(new[] { "--warm-up-frames", "-1" }, "--warm-up-frames takes a whole number from 0")]
    [InlineData(new[] { "--scene", "A", "--stage", "2" }, "not both")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value")]
    [InlineData(new[] { "--frobnicate" }, "Unknown argument '--frobnicate'")]
    [InlineData(new[] { "--plan", "stage.png" }, "--plan needs --stage N or --scene NAME")]
    [InlineData(new[] { "--content-dir" }, "--content-dir needs a value")]
    [InlineData(new[] { "--solve" }, "--solve needs the stage to solve")]
    [InlineData(new[] { "--solve", "--solve-all" }, "not both")]
    [InlineData(new[] { "--solve-all", "--stage", "2" }, "leave out --stage and --scene")]
    [InlineData(new[] { "--stage", "2", "--budget", "30" }, "--out and --budget go with --solve")]
    [InlineData(new[] { "--solve", "--stage", "2", "--budget", "-1" }, "--budget takes a number above 0")]
    [InlineData(new[] { "--solve", "--stage", "2", "--input", "x.json" }, "leave out --input")]
    public void Bad_arguments_say_what_is_wrong(string[] arguments, string problem)
    {
        var error = Assert.Throws<ArgumentException>(() => GameArguments.Parse(arguments));
        // The expected text may stand anywhere in the message, since fragments such as 'not both'
        // are not its beginning.
        Assert.Contains(problem, error.Message);
    }
}
