/*
 * Runs a command-line tool that soaks scenes or fuzzes the save reader. The soak command checks
 * the scene names, then starts this same program once per scene with the scene command, several at
 * a time. Each child prints its result as one line of JSON, which the parent reads back, tabulates
 * and judges. The exit code is 0 for a pass, 1 for a failed run and 64 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Nightward.Soak;

// The soak and the long fuzz of the save reader:
//   dotnet run --project tools/Nightward.Soak -c Release -- soak --minutes 3
//   dotnet run --project tools/Nightward.Soak -c Release -- soak --hours 4 --scenes Scene_Menu,Stage_3,Sandbox
//   dotnet run --project tools/Nightward.Soak -c Release -- fuzz-save --count 200000
// Each scene soaks in a process of its own, so its memory figures are its own; several run at once.

const string Usage =
    "Usage: Nightward.Soak soak (--hours H | --minutes M) [--scenes all|NAME,NAME...] [--seed N] [--fps F] [--parallel N]\n" +
    "       Nightward.Soak fuzz-save [--count N] [--seed N]";

try
{
    if (args.Length == 0) throw new ArgumentException(Usage);
    var options = Options.Parse(args[1..]);
    switch (args[0])
    {
        case "soak": return Soak(options);
        case "scene": return OneScene(options);
        case "fuzz-save": return FuzzSave(options);
        default: throw new ArgumentException($"Unknown command '{args[0]}'.\n{Usage}");
    }
}
catch (ArgumentException error)
{
    Console.Error.WriteLine(error.Message);
    return 64;
}

static int Soak(Options options)
{
    if (options.Hours <= 0) throw new ArgumentException($"soak needs --hours or --minutes.\n{Usage}");
    string[] scenes = options.Scenes is null or "all" ? [.. SoakScenes.All()] : options.Scenes.Split(',', StringSplitOptions.RemoveEmptyEntries);
    // Names are checked before any child starts, so a mistyped one ends the run at once instead of
    // after hours of soaking.
    foreach (string scene in scenes)
    {
        if (!SoakScenes.All().Contains(scene)) throw new ArgumentException($"--scenes: there is no scene '{scene}' to soak; the scenes are {string.Join(", ", SoakScenes.All())}.");
    }
    Console.WriteLine($"Soaking {scenes.Length} scenes for {options.Hours * 60:0.##} simulated minutes each at {options.FramesPerSecond} fps, seed {options.Seed}, {options.Parallel} at once.");
    // Each worker writes only the slots of its own index, so the closing table keeps the order of
    // the scenes though the children finish in any order.
    var results = new SoakResult?[scenes.Length];
    var failures = new string?[scenes.Length];
    Parallel.For(0, scenes.Length, new ParallelOptions { MaxDegreeOfParallelism = options.Parallel }, index =>
    {
        (results[index], failures[index]) = RunChild(scenes[index], options);
        lock (results) Console.WriteLine(results[index] is SoakResult done ? SoakTable.Line(done) : $"{scenes[index]}: {failures[index]}");
    });

    Console.WriteLine();
    Console.WriteLine(SoakTable.Header);
    bool passed = true;
    for (int index = 0; index < scenes.Length; index++)
    {
        // A child that gave no result fails the whole run, but the remaining scenes are still
        // reported.
        if (results[index] is not SoakResult result)
        {
            passed = false;
            Console.WriteLine($"{scenes[index],-16} FAILED: {failures[index]}");
            continue;
        }
        Console.WriteLine(SoakTable.Line(result));
        passed &= result.Passed;
        foreach (string exception in result.FirstExceptions) Console.WriteLine($"    exception {exception}");
        if (result.Growth.Length > 0) Console.WriteLine($"    memory keeps growing: {result.Growth}");
    }
    double hours = results.Sum(result => result?.Hours ?? 0);
    int exceptions = results.Sum(result => result?.Exceptions ?? 0);
    Console.WriteLine($"{(passed ? "Passed" : "FAILED")}: {hours:0.###} simulated hours over {scenes.Length} scenes, {exceptions} exceptions.");
    return passed ? 0 : 1;
}

static (SoakResult?, string?) RunChild(string scene, Options options)
{
    // The tool again, in a fresh process, soaking the one scene.
    string self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
    // Under the dotnet host the process path is dotnet itself, so the tool's assembly has to come
    // first among the arguments.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SoakResult).Assembly.Location);
    // Numbers cross in the invariant culture because the child's Number reads them so, and "R"
    // keeps the hours exact: --minutes 3 arrives as --hours 0.05.
    foreach (string argument in (string[])["scene", "--scenes", scene, "--hours", options.Hours.ToString("R", CultureInfo.InvariantCulture),
        "--seed", options.Seed.ToString(CultureInfo.InvariantCulture), "--fps", options.FramesPerSecond.ToString(CultureInfo.InvariantCulture)])
        start.ArgumentList.Add(argument);
    using Process child = Process.Start(start)!;
    // Standard error is drained while standard output is read to its end. Read one after the
    // other, a child that filled the error pipe would block, and the parent would wait on it
    // forever.
    Task<string> errors = child.StandardError.ReadToEndAsync();
    string output = child.StandardOutput.ReadToEnd();
    child.WaitForExit();
    string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
    try
    {
        // The exit code is not consulted here: a child whose soak failed exits with 1 but still
        // prints its result, and Passed carries the verdict. Output that is no JSON falls through
        // to the failure message below.
        if (last.StartsWith('{')) return (JsonSerializer.Deserialize<SoakResult>(last), null);
    }
    catch (JsonException)
    {
    }
    string stderr = errors.Result.Trim();
    return (null, $"the soak stopped (exit {child.ExitCode}): {(stderr.Length > 2000 ? stderr[..2000] : stderr)}");
}

static int OneScene(Options options)
{
    if (options.Scenes == null || options.Hours <= 0) throw new ArgumentException("scene needs --scenes NAME and --hours H.");
    SoakResult result = new SceneSoak(options.Scenes, options.Hours, options.Seed, options.FramesPerSecond).Run();
    // This must stay a single line and the last one on standard output, since RunChild parses only
    // the last line that is not empty.
    Console.WriteLine(JsonSerializer.Serialize(result));
    return result.Passed ? 0 : 1;
}

static int FuzzSave(Options options)
{
    var clock = Stopwatch.StartNew();
    SaveFuzz.Outcome outcome = SaveFuzz.Run(options.Count, options.Seed);
    Console.WriteLine($"{outcome.Tried} damaged saves in {clock.Elapsed.TotalSeconds:0.0} s: {outcome.Accepted} accepted, {outcome.Refused} refused and kept aside, {outcome.Faults.Count} faults.");
    foreach (string fault in outcome.Faults) Console.WriteLine($"  {fault}");
    return outcome.Faults.Count == 0 ? 0 : 1;
}

/// <summary>The tool's options.</summary>
internal sealed class Options
{
    /// <summary>
    /// Stays 0 when neither --hours nor --minutes is given. Number refuses 0, so the commands can
    /// take 0 to mean missing.
    /// </summary>
    public double Hours { get; private set; }
    public string? Scenes { get; private set; }
    public int Seed { get; private set; } = 1;
    public float FramesPerSecond { get; private set; } = 30f;
    /// <summary>
    /// Half the processors, but at least one: 8 give 4, and a single one gives 0, raised to 1.
    /// </summary>
    public int Parallel { get; private set; } = Math.Max(1, Environment.ProcessorCount / 2);
    public int Count { get; private set; } = 100_000;

    public static Options Parse(string[] arguments)
    {
        var parsed = new Options();
        for (int index = 0; index < arguments.Length; index++)
        {
            string name = arguments[index];
            // Moves the loop's own index onto the value, so the next turn starts at the following
            // option. In "--seed 5 --fps 60" it goes from 0 to 1, and the loop then steps to 2.
            string Value() => index + 1 < arguments.Length ? arguments[++index] : throw new ArgumentException($"{name} needs a value.");
            switch (name)
            {
                case "--hours": parsed.Hours = Number(name, Value()); break;
                case "--minutes": parsed.Hours = Number(name, Value()) / 60.0; break;
                case "--scenes": parsed.Scenes = Value(); break;
                case "--seed": parsed.Seed = (int)Number(name, Value()); break;
                case "--fps": parsed.FramesPerSecond = (float)Number(name, Value()); break;
                // The cast drops the fraction, so 0.5 becomes 0 and is raised to 1.
                case "--parallel": parsed.Parallel = Math.Max(1, (int)Number(name, Value())); break;
                case "--count": parsed.Count = (int)Number(name, Value()); break;
                default: throw new ArgumentException($"Unknown option '{name}'.");
            }
        }
        return parsed;
    }

    /// <summary>
    /// Refuses zero, negatives, NaN and infinity along with text that is no number. The decimal
    /// mark is a point whatever the machine's culture, so "1,5" is refused too.
    /// </summary>
    private static double Number(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value > 0 && double.IsFinite(value)
            ? value
            : throw new ArgumentException($"{name} takes a number above 0, not '{text}'.");
}
