using System.Text.Json;

namespace Nightward.Data;

/// <summary>
/// The settings file "settings.json" beside the save. Loading never throws: a missing file gives
/// the defaults; a damaged one, or anything but a regular file, is set aside as the save's are and
/// the defaults are used. Saving writes a temporary file and renames it over the old one.
/// </summary>
public sealed class SettingsFile(string path, Action<string> log)
{
    public const string FileName = "settings.json";
    /// <summary>Far above any real settings file: a bigger one is damaged, not read.</summary>
    private const int MaximumLength = 64 * 1024;

    public static SettingsFile InFolder(string dataFolder, Action<string> log) => new(System.IO.Path.Combine(dataFolder, FileName), log);

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public GameSettings Load()
    {
        if (!DamagedFileKeeper.AnythingAt(Path)) return new GameSettings();
        // Only a regular file is read: a folder is no settings, and opening a pipe would wait for ever.
        string? failure = DamagedFileKeeper.NotARegularFile(Path);
        if (failure == null)
        {
            try
            {
                long length = new FileInfo(Path).Length;
                if (length > MaximumLength) failure = $"it is {length} bytes long, more than a settings file can be";
                else return GameSettings.FromJson(File.ReadAllText(Path));
            }
            catch (Exception error) when (error is JsonException or InvalidDataException)
            {
                failure = error.Message;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                failure = $"it could not be read ({error.GetType().Name}: {error.Message})";
            }
        }
        string problem = $"Settings file {Path} is unreadable: {failure}.";
        if (new DamagedFileKeeper(Path).SetAside(out string asidePath, out string keepFailure)) log($"{problem} Moved it to {asidePath}; using the default settings.");
        else log($"{problem} It could not be set aside: {keepFailure}; using the default settings.");
        return new GameSettings();
    }

    /// <summary>Writes the settings; false (and a log line) when they could not be written.</summary>
    public bool Save(GameSettings settings)
    {
        string temporary = Path + SaveFile.TemporarySuffix;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, settings.ToJson());
            File.Move(temporary, Path, overwrite: true);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log($"Could not save the settings to {Path} ({error.GetType().Name}: {error.Message}); they last until the game ends.");
            return false;
        }
    }
}
