/*
 * Turns the command line's strings into one settled set of choices for a run. Parse walks the
 * strings once, filling a new GameArguments through its private setters, then checks that the
 * options fit together; a bad value or combination ends in an ArgumentException whose message is
 * meant for the person at the terminal. GameSetup.Start later reads the stage or scene from the
 * result. The help table, the usage text and the switch in Parse are kept by hand, so a new option
 * has to be added to all three.
 */
using System.Globalization;
using Nightward.Engine;

namespace Nightward;

/// <summary>The command line: which host, which scene or stage, for how long, with what input.</summary>
public sealed class GameArguments
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given; GameSetup.StartScene then picks the title scene, or "Sandbox" when the
    /// content has no title. Whether a named scene exists is not checked here.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// From 1 to 27, or null when not given. GameSetup.Start looks at this before Scene, and Parse
    /// lets only one of the two be set.
    /// </summary>
    public int? Stage { get; private set; }
    /// <summary>
    /// Null means no length in seconds was asked for; Parse refuses it together with Frames, so a
    /// run has at most one limit.
    /// </summary>
    public float? Seconds { get; private set; }
    public int? Frames { get; private set; }
    /// <summary>Frames at the start of a timed run left out of its frame times; null leaves the host's few.</summary>
    public int? WarmUpFrames { get; private set; }
    /// <summary>
    /// Has a default instead of null, so a reader cannot tell "--fps 30" from no --fps at all.
    /// </summary>
    public float FramesPerSecond { get; private set; } = 30f;
    public int Seed { get; private set; } = 1;
    public SystemLanguage? Language { get; private set; }
    public string? DataFolder { get; private set; }
    public string? InputFile { get; private set; }
    public string? TraceFile { get; private set; }
    /// <summary>
    /// Grows with each --watch, so the option may be repeated; empty, not null, when none was
    /// given.
    /// </summary>
    public List<string> Watch { get; } = new();
    public string? ScreenshotFile { get; private set; }
    public int? Quality { get; private set; }
    /// <summary>Start with the debug lines (the navigation grid and paths) shown, as F3 does.</summary>
    public bool DebugView { get; private set; }
    /// <summary>Folders whose content adds to the game's own and replaces files of the same name; later ones win.</summary>
    public List<string> ContentFolders { get; } = new();
    /// <summary>Draw the scene's plan into this PNG file instead of playing it.</summary>
    public string? PlanFile { get; private set; }
    /// <summary>Find a script that clears the stage given by --stage or --scene.</summary>
    public bool Solve { get; private set; }
    /// <summary>Solve every built stage of the order and print their difficulty figures.</summary>
    public bool SolveAll { get; private set; }
    /// <summary>Where the solver writes its script (with --solve-all, a folder for one script a stage).</summary>
    public string? OutPath { get; private set; }
    /// <summary>Seconds of machine time the solver may take for a stage.</summary>
    public float BudgetSeconds { get; private set; } = 120f;

    /// <summary>Print the options and stop.</summary>
    public bool Help { get; private set; }
    /// <summary>Print the game's version and stop.</summary>
    public bool Version { get; private set; }

    /// <summary>One line per option, for --help.</summary>
    public static readonly IReadOnlyList<(string option, string meaning)> Options =
    [
        ("--help", "print these options and stop"),
        ("--version", "print the game's version and stop"),
        ("--headless", "no window, no sound device; a fixed frame time"),
        ("--scene NAME", "start in this scene (default: the title)"),
        ("--stage N", "start stage N (1 to 27) as the stage select map would"),
        ("--seconds S", "how long to run, in seconds of the game"),
        ("--frames N", "how long to run, in frames"),
        ("--fps F", "frames per second of the fixed frame time (default 30)"),
        ("--seed N", "seed of the game's random numbers"),
        ("--lang ko|ja|en", "the language of the texts, instead of the system's"),
        ("--data-dir DIR", "the folder of the save and the settings (default ~/.local/share/Nightward)"),
        ("--input FILE", "play a JSON list of timed inputs"),
        ("--trace FILE", "write one JSON line per event: scene loads, sounds, log lines, watched values"),
        ("--watch Type.field,...", "add these fields' values to the trace every frame"),
        ("--screenshot FILE", "with --frames N: render N frames in the window and save the last one as a PNG"),
        ("--warm-up-frames N", "with --frames N: frames at the start left out of the frame times printed (default 10)"),
        ("--quality 0|1", "rendering quality: 1 draws shadows, 0 does not"),
        ("--debug-view", "show the navigation grid and the agents' paths (F3 in the window)"),
        ("--content-dir DIR", "add the content of DIR to the game's own (may be given more than once)"),
        ("--plan FILE.png", "with --stage N or --scene NAME: draw the scene's plan from above and stop"),
        ("--solve", "find an input script that clears the stage of --stage N or --scene NAME"),
        ("--solve-all", "solve every built stage and print a table of their figures"),
        ("--out PATH", "where the solver writes its script (a folder with --solve-all)"),
        ("--budget S", "seconds of machine time the solver may take for a stage (default 120)"),
    ];

    /// <summary>
    /// Lists Options in the table's own order, one line each, and ends with a newline, which
    /// PrintHelpOrVersion relies on.
    /// </summary>
    public static string HelpText()
    {
        var text = new System.Text.StringBuilder("Usage: Nightward [options]\n");
        // The longest option sets the column, so the meanings line up and a longer new option
        // needs no change here.
        int width = Options.Max(entry => entry.option.Length);
        foreach (var (option, meaning) in Options) text.Append("  ").Append(option.PadRight(width)).Append("  ").Append(meaning).Append('\n');
        return text.ToString();
    }

    /// <summary>The game's version, from the program itself.</summary>
    public static string VersionText()
    {
        var assembly = typeof(GameArguments).Assembly;
        // The attribute lookup gives an array that may be empty; the list pattern matches only
        // when a first entry exists and has this type. Otherwise the assembly's plain version
        // number is used, and "unknown" when it has none.
        string version = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute informational, ..]
            ? informational.InformationalVersion
            : assembly.GetName().Version?.ToString() ?? "unknown";
        return $"Nightward {version}";
    }

    /// <summary>--help or --version: the text on the output stream, and a clean exit.</summary>
    public static int PrintHelpOrVersion(GameArguments arguments)
    {
        // Only the version text needs a newline added, since the help text brings its own. Parse
        // returns at the first of the two options, so both are not set at once; with neither set
        // this would print the version.
        Console.Out.Write(arguments.Help ? HelpText() : VersionText() + "\n");
        return 0;
    }

    /// <summary>
    /// Added to the errors for an unknown argument and a missing value. The errors about options
    /// that do not fit together leave it out, as they already say what to change.
    /// </summary>
    public const string Usage =
        "Usage: Nightward [--headless] [--scene NAME | --stage N] [--seconds S | --frames N] [--fps F] [--seed N]\n" +
        "                 [--lang ko|ja|en] [--data-dir DIR] [--input FILE] [--trace FILE] [--watch Type.field,...]\n" +
        "                 [--screenshot FILE --frames N] [--warm-up-frames N] [--quality 0|1] [--debug-view] [--content-dir DIR ...]\n" +
        "       Nightward --plan FILE.png (--scene NAME | --stage N) [--content-dir DIR ...]\n" +
        "       Nightward --solve (--stage N | --scene NAME) [--out FILE] [--budget SECONDS] [--seed N] [--fps F] [--content-dir DIR ...]\n" +
        "       Nightward --solve-all [--out FOLDER] [--budget SECONDS] [--seed N] [--fps F] [--content-dir DIR ...]";

    /// <summary>
    /// Reads from left to right; when an option that holds a single value is repeated, the last one
    /// wins. An empty list passes and gives the defaults.
    /// </summary>
    public static GameArguments Parse(IReadOnlyList<string> arguments)
    {
        var parsed = new GameArguments();
        bool budgetGiven = false;
        for (int index = 0; index < arguments.Count; index++)
        {
            string argument = arguments[index];
            // Takes the string after the option and moves the loop's own index onto it, so the
            // loop's next step goes past the value. Call it exactly once per value. The string is
            // taken whatever it starts with, which is what lets "--seed -5" work.
            string Value()
            {
                if (index + 1 >= arguments.Count) throw new ArgumentException($"{argument} needs a value.\n{Usage}");
                return arguments[++index];
            }
            switch (argument)
            {
                case "--headless": parsed.Headless = true; break;
                case "--scene": parsed.Scene = Value(); break;
                case "--stage": parsed.Stage = Whole(argument, Value(), 1, 27); break;
                case "--seconds": parsed.Seconds = Positive(argument, Value()); break;
                case "--frames": parsed.Frames = Whole(argument, Value(), 1, int.MaxValue); break;
                // Zero is allowed here, unlike for --frames: it leaves no frames out, while null
                // means the option was not given.
                case "--warm-up-frames": parsed.WarmUpFrames = Whole(argument, Value(), 0, int.MaxValue); break;
                case "--fps": parsed.FramesPerSecond = Positive(argument, Value()); break;
                case "--seed": parsed.Seed = Whole(argument, Value(), int.MinValue, int.MaxValue); break;
                case "--lang": parsed.Language = LanguageCode(Value()); break;
                case "--data-dir": parsed.DataFolder = PathOptions.Full(argument, Value()); break;
                case "--input": parsed.InputFile = Value(); break;
                case "--trace": parsed.TraceFile = Value(); break;
                case "--watch":
                    // Spaces around names and empty entries are dropped: "A.x, ,B.y" adds "A.x"
                    // and "B.y".
                    parsed.Watch.AddRange(Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--screenshot": parsed.ScreenshotFile = PathOptions.Full(argument, Value()); break;
                case "--quality": parsed.Quality = Whole(argument, Value(), 0, 1); break;
                case "--debug-view": parsed.DebugView = true; break;
                case "--content-dir": parsed.ContentFolders.Add(PathOptions.Full(argument, Value())); break;
                case "--plan": parsed.PlanFile = PathOptions.Full(argument, Value()); break;
                case "--solve": parsed.Solve = true; break;
                case "--solve-all": parsed.SolveAll = true; break;
                case "--out": parsed.OutPath = PathOptions.Full(argument, Value()); break;
                // BudgetSeconds has a default, so its value cannot show whether the option was
                // given: "--budget 120" looks like none. The flag keeps that for the check after
                // the loop.
                case "--budget": parsed.BudgetSeconds = Positive(argument, Value()); budgetGiven = true; break;
                // Returns at once, so later strings are not read and the checks below are skipped:
                // "--help --nonsense" gives the help, but "--nonsense --help" throws.
                case "--help" or "-h": parsed.Help = true; return parsed;
                case "--version": parsed.Version = true; return parsed;
                default: throw new ArgumentException($"Unknown argument '{argument}'.\n{Usage}");
            }
        }
        // The checks wait until every string is read, so the order of the options does not matter.
        if (parsed.Scene != null && parsed.Stage != null) throw new ArgumentException("Give --scene or --stage, not both.");
        if (parsed.Seconds != null && parsed.Frames != null) throw new ArgumentException("Give --seconds or --frames, not both.");
        if (parsed.PlanFile != null && parsed.Scene == null && parsed.Stage == null) throw new ArgumentException("--plan needs --stage N or --scene NAME.");
        if (parsed.Solve && parsed.SolveAll) throw new ArgumentException("Give --solve or --solve-all, not both.");
        if (parsed.Solve && parsed.Scene == null && parsed.Stage == null) throw new ArgumentException("--solve needs the stage to solve: --stage N or --scene NAME.");
        // Must accept neither option, the opposite of --solve just above, which needs one of them.
        if (parsed.SolveAll && (parsed.Scene != null || parsed.Stage != null)) throw new ArgumentException("--solve-all solves every built stage; leave out --stage and --scene.");
        bool solving = parsed.Solve || parsed.SolveAll;
        if (!solving && (parsed.OutPath != null || budgetGiven)) throw new ArgumentException("--out and --budget go with --solve or --solve-all.");
        if (solving && (parsed.InputFile != null || parsed.ScreenshotFile != null || parsed.TraceFile != null))
            throw new ArgumentException("The solver makes its own input and plays headless: leave out --input, --screenshot and --trace.");
        return parsed;
    }

    /// <summary>
    /// The codes match exactly, in lower case: "KO" or "en-US" is refused.
    /// </summary>
    private static SystemLanguage LanguageCode(string code) => code switch
    {
        "ko" => SystemLanguage.Korean,
        "ja" => SystemLanguage.Japanese,
        "en" => SystemLanguage.English,
        _ => throw new ArgumentException($"--lang takes ko, ja or en, not '{code}'."),
    };

    /// <summary>
    /// Both bounds are included: for --stage, "27" passes and "28" throws. Text that is no whole
    /// number, such as "1.5", or one too large for an int fails in TryParse and gets the same
    /// message.
    /// </summary>
    private static int Whole(string name, string text, int least, int most)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < least || value > most)
            throw new ArgumentException($"{name} takes a whole number from {least} to {most}, not '{text}'.");
        return value;
    }

    private static float Positive(string name, string text)
    {
        // The invariant culture makes "0.5" read the same on every system. Writing !(value > 0f)
        // instead of value <= 0f also refuses NaN, for which both comparisons are false. A number
        // too large for a float, such as "1e50", can parse as infinity, hence the last test.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value > 0f) || float.IsInfinity(value))
            throw new ArgumentException($"{name} takes a number above 0, not '{text}'.");
        return value;
    }
}
