namespace Nightward;

/// <summary>An output file named on the command line cannot be written; the message names the option.</summary>
public sealed class OutputPathException(string message) : ArgumentException(message);

/// <summary>
/// The path options of the command line: each value made a whole path, and the files a run will
/// write (--trace, --screenshot, --plan, --out) tried before the run starts, so a run of minutes
/// does not end in a stack trace because its last step cannot write. Missing folders are made, as
/// the writers would make them.
/// </summary>
public static class PathOptions
{
    /// <summary>A path option's value as a whole path; an empty or malformed one is refused by name.</summary>
    public static string Full(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{option} needs a path, not an empty text.");
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"{option}: '{value}' is not a path ({error.Message}).");
        }
    }

    /// <summary>Throws <see cref="OutputPathException"/> for the first output of the run that cannot be written.</summary>
    public static void CheckOutputs(GameArguments arguments)
    {
        if (arguments.TraceFile != null) CheckFile("--trace", arguments.TraceFile, null);
        if (arguments.ScreenshotFile != null) CheckFile("--screenshot", arguments.ScreenshotFile, ".png");
        if (arguments.PlanFile != null) CheckFile("--plan", arguments.PlanFile, ".png");
        if (arguments.OutPath != null)
        {
            if (arguments.SolveAll) CheckFolder("--out", arguments.OutPath);
            else CheckFile("--out", arguments.OutPath, null);
        }
    }

    private static void CheckFile(string option, string file, string? extension)
    {
        if (string.IsNullOrWhiteSpace(file)) throw new OutputPathException($"{option} needs a file name, not an empty text.");
        string full = Path.GetFullPath(file);
        if (extension != null && !string.Equals(Path.GetExtension(full), extension, StringComparison.OrdinalIgnoreCase))
            throw new OutputPathException($"{option}: '{file}' is not a {extension} file; only {extension} pictures are written.");
        if (Directory.Exists(full)) throw new OutputPathException($"{option}: '{file}' is a folder; give a file name.");
        CheckFolder(option, Path.GetDirectoryName(full)!);
        bool existed = File.Exists(full);
        try
        {
            // Opened for writing without cutting it short: an old file keeps its bytes until the run writes.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new OutputPathException($"{option}: '{file}' cannot be written ({error.Message}).");
        }
    }

    private static void CheckFolder(string option, string folder)
    {
        // The nearest part of the path that is there must be a folder, and the rest can then be made.
        for (string? part = folder; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part)) break;
            if (File.Exists(part) || new FileInfo(part).LinkTarget != null)
                throw new OutputPathException($"{option}: '{part}' is a file, not a folder, so nothing can be written under it.");
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new OutputPathException($"{option}: the folder '{folder}' cannot be made ({error.Message}).");
        }
    }
}
