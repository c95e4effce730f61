namespace Nightward.Data;

/// <summary>
/// The one save file in the private data folder. Loading never throws and never blocks: a missing
/// file is a first start; only a regular file is read, and anything else at the path (a damaged
/// save, a folder, a pipe, a link that leads nowhere) is set aside under a numbered name and
/// logged. Saving writes a temporary file, forces it to disk and renames it over the old save, so
/// the old save survives a crash or a full disk mid-write; a damaged save that could not be set
/// aside is never written over. A save of the bytes the file holds as this game left it writes nothing.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "playerInfo.dat";
    public const string TemporarySuffix = ".tmp";

    private readonly Action<string> log;
    /// <summary>What stands at the path is not a save and could not be moved: saving would destroy it.</summary>
    private bool unkeptDamage;
    /// <summary>The bytes this game last read from or wrote to the save, and the file's length and time of
    /// writing then: a save of the same bytes to a file nobody has touched since writes nothing (a stage
    /// started again after a catch saves what it saved as it began).</summary>
    private byte[]? bytesOnDisk;
    private DateTime onDiskWritten;

    public SaveFile(string path, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Keeper = new DamagedFileKeeper(Path);
    }

    /// <summary>The save file in a private data folder.</summary>
    public static SaveFile InFolder(string dataFolder, Action<string> log) =>
        new(System.IO.Path.Combine(dataFolder, FileName), log);

    public string Path { get; }
    public string TemporaryPath => Path + TemporarySuffix;
    /// <summary>Where unreadable saves go.</summary>
    public DamagedFileKeeper Keeper { get; }

    /// <summary>
    /// True with the stored values when a readable save exists; otherwise false with the
    /// first-start values (no save yet, or an unreadable one that has been set aside).
    /// </summary>
    public bool TryLoad(out PlayerData data)
    {
        data = PlayerData.FirstStart();
        if (!DamagedFileKeeper.AnythingAt(Path))
        {
            return false;
        }

        string? failure = DamagedFileKeeper.NotARegularFile(Path);
        if (failure == null)
        {
            try
            {
                byte[] bytes = ReadAtMost(Path, PlayerDataReader.MaximumLength + 1);
                if (PlayerDataReader.TryRead(bytes, out PlayerData? loaded, out failure))
                {
                    data = loaded;
                    unkeptDamage = false;
                    Remember(bytes);
                    return true;
                }
            }
            catch (Exception exception) when (DamagedFileKeeper.IsFileSystemFault(exception))
            {
                failure = $"it could not be read ({exception.GetType().Name}: {PrintableText.Escape(exception.Message)})";
            }
        }

        SetAside(failure);
        return false;
    }

    /// <summary>Writes the values; false (and a log line) when the save could not be written.</summary>
    public bool Save(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] bytes = PlayerDataWriter.ToBytes(data);
        if (AlreadyOnDisk(bytes)) return true;
        // A damaged save that could not be kept, or something that is no save at all (a folder, a
        // pipe), stands in the way: it goes aside first, and while it cannot, nothing is written.
        string? inTheWay = unkeptDamage ? "it was not a readable save"
            : DamagedFileKeeper.AnythingAt(Path) ? DamagedFileKeeper.NotARegularFile(Path) : null;
        if (inTheWay != null && !SetAside(inTheWay))
        {
            return false;
        }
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
            Remember(bytes);
            return true;
        }
        catch (Exception exception) when (DamagedFileKeeper.IsFileSystemFault(exception))
        {
            log($"Could not save the game to {Path} ({exception.GetType().Name}: {PrintableText.Escape(exception.Message)}); the previous save is kept.");
            DeleteTemporaryFile();
            return false;
        }
    }

    /// <summary>Notes the bytes just read or written, with the file as it stands; nothing when it cannot be looked at.</summary>
    private void Remember(byte[] bytes)
    {
        bytesOnDisk = null;
        try
        {
            var file = new FileInfo(Path);
            if (!file.Exists || file.Length != bytes.Length) return;
            onDiskWritten = file.LastWriteTimeUtc;
            bytesOnDisk = bytes;
        }
        catch (Exception exception) when (DamagedFileKeeper.IsFileSystemFault(exception))
        {
        }
    }

    /// <summary>True when the save holds these bytes as this game left it: the same length and time of writing, and no link in its place.</summary>
    private bool AlreadyOnDisk(byte[] bytes)
    {
        if (bytesOnDisk == null || unkeptDamage || !bytes.AsSpan().SequenceEqual(bytesOnDisk)) return false;
        try
        {
            var file = new FileInfo(Path);
            return file.Exists && file.LinkTarget == null && file.Length == bytes.Length && file.LastWriteTimeUtc == onDiskWritten;
        }
        catch (Exception exception) when (DamagedFileKeeper.IsFileSystemFault(exception))
        {
            return false;
        }
    }

    /// <summary>Moves what stands at the path aside; true when it went (or nothing is there any more).</summary>
    private bool SetAside(string failure)
    {
        if (Keeper.SetAside(out string asidePath, out string keepFailure))
        {
            unkeptDamage = false;
            log($"Save file {Path} is unreadable: {failure}. Moved it to {asidePath}; starting from the first-start values.");
            return true;
        }
        unkeptDamage = DamagedFileKeeper.AnythingAt(Path);
        log($"Save file {Path} is unreadable: {failure}. It could not be set aside: {keepFailure}; it stays, the game will not save over it, and starts from the first-start values.");
        return !unkeptDamage;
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
        catch (Exception exception) when (DamagedFileKeeper.IsFileSystemFault(exception))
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
}
