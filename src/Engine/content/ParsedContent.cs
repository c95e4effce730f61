using System.Collections.Concurrent;
using System.Text.Json;

namespace Nightward.Engine.Content;

/// <summary>
/// Content files parsed once a process and kept: every game in a process (the one played, the
/// code warm-up's, tests side by side) reads the same scenes and templates, and a scene's first
/// load parsed a dozen or more of them. The game reads its folders ahead on the worker that
/// makes it while the window opens. A file whose length or time of writing has changed since is
/// parsed again.
/// </summary>
public static class ParsedContent
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private sealed record Entry(long Length, DateTime Written, JsonElement Root);

    private static readonly ConcurrentDictionary<string, Entry> files = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> foldersReadAhead = new(StringComparer.Ordinal);

    /// <summary>The JSON value in <paramref name="file"/>; a fault names it as <paramref name="label"/>.</summary>
    public static JsonElement Read(string file, string label)
    {
        var info = new FileInfo(file);
        if (files.TryGetValue(file, out Entry? known) && info.Exists && known.Length == info.Length && known.Written == info.LastWriteTimeUtc)
            return known.Root;
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(ContentText.ReadUtf8(file, label), Options);
            root = document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            throw new ContentException(label, null, null, $"not valid JSON at line {error.LineNumber + 1}: {error.Message}");
        }
        files[file] = new Entry(info.Length, info.LastWriteTimeUtc, root);
        return root;
    }

    /// <summary>Parses the files directly in <paramref name="folder"/> that <paramref name="pattern"/> matches, once a process;
    /// a faulty one is left for its first use to report.</summary>
    public static void ReadAhead(string folder, string pattern = "*.json")
    {
        if (!foldersReadAhead.TryAdd(Path.Combine(Path.GetFullPath(folder), pattern), true) || !Directory.Exists(folder)) return;
        foreach (string file in Directory.EnumerateFiles(folder, pattern))
        {
            try
            {
                Read(file, file);
            }
            catch (Exception error) when (error is ContentException or IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
