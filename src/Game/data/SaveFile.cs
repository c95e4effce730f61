namespace Nightward.Data;

/// <summary>
/// The one save file in the private data folder. Loading never throws: a missing file is a first
/// start, an unreadable one is set aside as ".bad" and logged. Saving writes a temporary file,
/// forces it to disk and renames it over the old save, so the old save survives a crash or a full
/// disk mid-write.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "playerInfo.dat";
    public const string BadSuffix = ".bad";
    public const string TemporarySuffix = ".tmp";

    private readonly Action<string> log;

    public SaveFile(string path, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
    }

    /// <summary>The save file in a private data folder.</summary>
    public static SaveFile InFolder(string dataFolder, Action<string> log) =>
        new(System.IO.Path.Combine(dataFolder, FileName), log);

    public string Path { get; }
    public string BadPath => Path + BadSuffix;
    public string TemporaryPath => Path + TemporarySuffix;

    /// <summary>
    /// True with the stored values when a readable save exists; otherwise false with the
    /// first-start values (no save yet, or an unreadable one that has been set aside).
    /// </summary>
    public bool TryLoad(out PlayerData data)
    {
        data = PlayerData.FirstStart();
        if (!File.Exists(Path))
        {
            return false;
        }

        string failure;
        try
        {
            byte[] bytes = ReadAtMost(Path, PlayerDataReader.MaximumLength + 1);
            if (PlayerDataReader.TryRead(bytes, out PlayerData? loaded, out failure))
            {
                data = loaded;
                return true;
            }
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            failure = $"it could not be read ({exception.GetType().Name}: {exception.Message})";
        }

        SetAside(failure);
        return false;
    }

    /// <summary>Writes the values; false (and a log line) when the save could not be written.</summary>
    public bool Save(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] bytes = PlayerDataWriter.ToBytes(data);
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TemporaryPath, Path, overwrite: true);
            return true;
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            log($"Could not save the game to {Path} ({exception.GetType().Name}: {exception.Message}); the previous save is kept.");
            DeleteTemporaryFile();
            return false;
        }
    }

    private void SetAside(string failure) =>
        SetAside(Path, $"Save file {Path} is unreadable: {failure}.", "starting from the first-start values", log);

    /// <summary>Moves a damaged file out of the way (as ".bad" beside it) and logs <paramref name="problem"/> and what comes of it.</summary>
    public static void SetAside(string path, string problem, string outcome, Action<string> log)
    {
        string badPath = path + BadSuffix;
        try
        {
            File.Move(path, badPath, overwrite: true);
            log($"{problem} Moved it to {badPath}; {outcome}.");
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            log($"{problem} It could not be moved to {badPath} ({exception.GetType().Name}: {exception.Message}); {outcome}.");
        }
    }

    private void DeleteTemporaryFile()
    {
        try
        {
            if (File.Exists(TemporaryPath))
            {
                File.Delete(TemporaryPath);
            }
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            log($"Could not remove the unfinished save {TemporaryPath} ({exception.GetType().Name}: {exception.Message}).");
        }
    }

    /// <summary>Reads up to <paramref name="limit"/> bytes, so a huge file cannot eat the memory.</summary>
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        byte[] buffer = new byte[(int)Math.Min(stream.Length, limit)];
        int length = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    private static bool IsFileSystemFault(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or NotSupportedException
            or ArgumentException or System.Security.SecurityException;
}
