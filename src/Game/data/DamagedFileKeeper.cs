using System.Globalization;

namespace Nightward.Data;

/// <summary>
/// Keeps damaged copies of one file out of its way: whatever stands at the file's path (a damaged
/// file, a folder, a pipe, a link that leads nowhere) moves to the next numbered name beside it,
/// "playerInfo.dat.bad1", ".bad2", ...; numbers only grow, so the lowest is the oldest, and only
/// the last few are kept. A name already taken is never written over: the next number is tried.
/// </summary>
public sealed class DamagedFileKeeper
{
    public const int DefaultKept = 3;
    public const string AsideMark = ".bad";
    /// <summary>Names tried past the highest number in use before giving up (each one taken by something else).</summary>
    private const int NamesToTry = 16;

    public DamagedFileKeeper(string path, int kept = DefaultKept)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(kept, 1);
        Path = System.IO.Path.GetFullPath(path);
        Kept = kept;
    }

    /// <summary>The file whose damaged copies this keeps.</summary>
    public string Path { get; }

    /// <summary>How many set-aside copies are kept; older ones go.</summary>
    public int Kept { get; }

    public string AsidePath(int number) => Path + AsideMark + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The set-aside copies there are now, oldest first.</summary>
    public IReadOnlyList<string> KeptPaths() => [.. Numbered().Select(entry => entry.path)];

    /// <summary>True when anything at all stands at <paramref name="path"/>, a broken link included.</summary>
    public static bool AnythingAt(string path) => System.IO.Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Why what stands at <paramref name="path"/> is not a file to read; null for a regular file with bytes in it.</summary>
    public static string? NotARegularFile(string path)
    {
        FileSystemInfo target;
        try
        {
            target = new FileInfo(path).LinkTarget == null ? new FileInfo(path) : File.ResolveLinkTarget(path, returnFinalTarget: true)!;
        }
        catch (IOException)
        {
            return "it is a link that leads round in a loop";
        }
        if (Directory.Exists(target.FullName)) return "it is a folder, not a file";
        target.Refresh();
        if (!target.Exists) return $"it is a link to {target.FullName}, which is not there";
        // A pipe, a socket or a device shows no length, and opening a pipe would wait for a writer for ever.
        if (new FileInfo(target.FullName).Length == 0) return "it is empty, or not a regular file (a pipe or a device)";
        return null;
    }

    /// <summary>
    /// Moves what stands at <see cref="Path"/> to a new aside name and removes the oldest copies past
    /// <see cref="Kept"/>. False with the reason when it could not be moved: it then stays where it is.
    /// </summary>
    public bool SetAside(out string asidePath, out string failure)
    {
        asidePath = "";
        failure = "";
        List<(int number, string path)> existing;
        try
        {
            existing = Numbered();
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            failure = $"its folder could not be read ({exception.GetType().Name}: {exception.Message})";
            return false;
        }
        int highest = existing.Count == 0 ? 0 : existing[^1].number;
        if (highest > int.MaxValue - NamesToTry)
        {
            failure = $"no aside number is left past {AsidePath(highest)}";
            return false;
        }
        int next = highest + 1;
        for (int number = next; number < next + NamesToTry; number++)
        {
            string candidate = AsidePath(number);
            if (AnythingAt(candidate)) continue;
            try
            {
                Move(Path, candidate);
            }
            catch (Exception exception) when (IsFileSystemFault(exception))
            {
                // Taken in the meantime: try the next name; anything else stops here.
                if (AnythingAt(candidate) && AnythingAt(Path)) continue;
                failure = $"it could not be moved to {candidate} ({exception.GetType().Name}: {exception.Message})";
                return false;
            }
            asidePath = candidate;
            existing.Add((number, candidate));
            RemoveOldest(existing);
            return true;
        }
        failure = $"the names {AsidePath(next)} to {AsidePath(next + NamesToTry - 1)} are all taken";
        return false;
    }

    private static void Move(string from, string to)
    {
        // A real folder moves as a folder; a link (even to a folder), a pipe or a file moves as itself.
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget == null) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    private void RemoveOldest(List<(int number, string path)> existing)
    {
        for (int index = 0; index < existing.Count - Kept; index++)
        {
            string old = existing[index].path;
            try
            {
                if (Directory.Exists(old) && new FileInfo(old).LinkTarget == null) Directory.Delete(old, recursive: true);
                else File.Delete(old);
            }
            catch (Exception exception) when (IsFileSystemFault(exception))
            {
                // An old copy that will not go costs only its room; the new one is kept all the same.
            }
        }
    }

    /// <summary>The aside names in use, by number.</summary>
    private List<(int number, string path)> Numbered()
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        string prefix = System.IO.Path.GetFileName(Path) + AsideMark;
        var found = new List<(int number, string path)>();
        if (!Directory.Exists(folder)) return found;
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
        {
            string suffix = System.IO.Path.GetFileName(entry)[prefix.Length..];
            if (suffix.Length > 0 && suffix.All(char.IsAsciiDigit) && int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                found.Add((number, entry));
        }
        found.Sort((first, second) => first.number.CompareTo(second.number));
        return found;
    }

    public static bool IsFileSystemFault(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or NotSupportedException
            or ArgumentException or System.Security.SecurityException;
}
