using System.Text.Json;
using Nightward.Engine.Content;

namespace Nightward.Data;

/// <summary>
/// The story line shown as each stage begins, one table per language in texts/story.json of the
/// content folder. Every table has a row for each stage number 0 to 27; row 0 is a placeholder.
/// </summary>
public static class StoryTexts
{
    public const int RowCount = 28;

    /// <summary>The tables the file must hold, by key.</summary>
    public static readonly IReadOnlyList<string> LanguageKeys = ["en", "ko", "ja"];

    public static string FileIn(string contentFolder) => Path.Combine(contentFolder, "texts", "story.json");

    /// <summary>Korean and Japanese have their own rows; every other language reads English.</summary>
    public static string KeyFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Korean => "ko",
        SystemLanguage.Japanese => "ja",
        _ => "en",
    };

    /// <summary>The rows of one language. All three tables are checked, so a fault shows on every machine.</summary>
    public static List<string> Load(string contentFolder, SystemLanguage language)
    {
        string file = FileIn(contentFolder);
        if (!File.Exists(file)) throw new ContentException(file, null, null, "the story texts are missing");
        string json;
        try
        {
            json = File.ReadAllText(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, null, $"the story texts cannot be read ({error.Message})");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException error)
        {
            throw new ContentException(file, null, null, $"not valid JSON at line {error.LineNumber + 1}: {error.Message}");
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, null, null, "expected an object with one list of rows per language (\"en\", \"ko\", \"ja\")");
            List<string>? chosen = null;
            string wanted = KeyFor(language);
            foreach (string key in LanguageKeys)
            {
                List<string> rows = ReadRows(root, key, file);
                if (key == wanted) chosen = rows;
            }
            return chosen!;
        }
    }

    private static List<string> ReadRows(JsonElement root, string key, string file)
    {
        if (!root.TryGetProperty(key, out JsonElement table) || table.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, null, key, "expected a list of story rows");
        if (table.GetArrayLength() != RowCount)
            throw new ContentException(file, null, key, $"expected {RowCount} rows (stages 0 to {RowCount - 1}), found {table.GetArrayLength()}");
        var rows = new List<string>(RowCount);
        foreach (JsonElement row in table.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String)
                throw new ContentException(file, null, $"{key}[{rows.Count}]", $"expected a text, got {row.ValueKind}");
            rows.Add(row.GetString()!);
        }
        return rows;
    }
}
