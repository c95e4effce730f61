using System.Globalization;
using Nightward.Engine;

namespace Nightward;

/// <summary>The command line: which host, which scene or stage, for how long, with what input.</summary>
public sealed class GameArguments
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public int? Stage { get; private set; }
    public float? Seconds { get; private set; }
    public int? Frames { get; private set; }
    public float FramesPerSecond { get; private set; } = 30f;
    public int Seed { get; private set; } = 1;
    public SystemLanguage? Language { get; private set; }
    public string? DataFolder { get; private set; }
    public string? InputFile { get; private set; }
    public string? TraceFile { get; private set; }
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

    public const string Usage =
        "Usage: Nightward [--headless] [--scene NAME | --stage N] [--seconds S | --frames N] [--fps F] [--seed N]\n" +
        "                 [--lang ko|ja|en] [--data-dir DIR] [--input FILE] [--trace FILE] [--watch Type.field,...]\n" +
        "                 [--screenshot FILE --frames N] [--quality 0|1] [--debug-view] [--content-dir DIR ...]\n" +
        "       Nightward --plan FILE.png (--scene NAME | --stage N) [--content-dir DIR ...]\n" +
        "       Nightward --solve (--stage N | --scene NAME) [--out FILE] [--budget SECONDS] [--seed N] [--fps F] [--content-dir DIR ...]\n" +
        "       Nightward --solve-all [--out FOLDER] [--budget SECONDS] [--seed N] [--fps F] [--content-dir DIR ...]";

    public static GameArguments Parse(IReadOnlyList<string> arguments)
    {
        var parsed = new GameArguments();
        bool budgetGiven = false;
        for (int index = 0; index < arguments.Count; index++)
        {
            string argument = arguments[index];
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
                case "--fps": parsed.FramesPerSecond = Positive(argument, Value()); break;
                case "--seed": parsed.Seed = Whole(argument, Value(), int.MinValue, int.MaxValue); break;
                case "--lang": parsed.Language = LanguageCode(Value()); break;
                case "--data-dir": parsed.DataFolder = PathOptions.Full(argument, Value()); break;
                case "--input": parsed.InputFile = Value(); break;
                case "--trace": parsed.TraceFile = Value(); break;
                case "--watch":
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
                case "--budget": parsed.BudgetSeconds = Positive(argument, Value()); budgetGiven = true; break;
                case "--help" or "-h": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"Unknown argument '{argument}'.\n{Usage}");
            }
        }
        if (parsed.Scene != null && parsed.Stage != null) throw new ArgumentException("Give --scene or --stage, not both.");
        if (parsed.Seconds != null && parsed.Frames != null) throw new ArgumentException("Give --seconds or --frames, not both.");
        if (parsed.PlanFile != null && parsed.Scene == null && parsed.Stage == null) throw new ArgumentException("--plan needs --stage N or --scene NAME.");
        if (parsed.Solve && parsed.SolveAll) throw new ArgumentException("Give --solve or --solve-all, not both.");
        if (parsed.Solve && parsed.Scene == null && parsed.Stage == null) throw new ArgumentException("--solve needs the stage to solve: --stage N or --scene NAME.");
        if (parsed.SolveAll && (parsed.Scene != null || parsed.Stage != null)) throw new ArgumentException("--solve-all solves every built stage; leave out --stage and --scene.");
        bool solving = parsed.Solve || parsed.SolveAll;
        if (!solving && (parsed.OutPath != null || budgetGiven)) throw new ArgumentException("--out and --budget go with --solve or --solve-all.");
        if (solving && (parsed.InputFile != null || parsed.ScreenshotFile != null || parsed.TraceFile != null))
            throw new ArgumentException("The solver makes its own input and plays headless: leave out --input, --screenshot and --trace.");
        return parsed;
    }

    private static SystemLanguage LanguageCode(string code) => code switch
    {
        "ko" => SystemLanguage.Korean,
        "ja" => SystemLanguage.Japanese,
        "en" => SystemLanguage.English,
        _ => throw new ArgumentException($"--lang takes ko, ja or en, not '{code}'."),
    };

    private static int Whole(string name, string text, int least, int most)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < least || value > most)
            throw new ArgumentException($"{name} takes a whole number from {least} to {most}, not '{text}'.");
        return value;
    }

    private static float Positive(string name, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value > 0f) || float.IsInfinity(value))
            throw new ArgumentException($"{name} takes a number above 0, not '{text}'.");
        return value;
    }
}
