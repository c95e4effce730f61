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

    /// <summary>
    /// The rows of one language. All three tables of the game's own file are checked, so a fault
    /// shows on every machine. An extra folder's story.json may give any of the languages, each as
    /// all the rows or as an object of stage number to line, and its lines replace those rows.
    /// </summary>
    public static List<string> Load(IReadOnlyList<string> contentFolders, SystemLanguage language)
    {
        string wanted = KeyFor(language);
        List<string>? chosen = null;
        for (int index = 0; index < contentFolders.Count; index++)
        {
            string file = FileIn(contentFolders[index]);
            bool own = index == 0;
            if (!own && !File.Exists(file)) continue;
            string label = own ? file : ContentLibrary.NameOf(contentFolders, file);
            JsonElement root = Read(file, label);
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(label, null, null, "expected an object with one list of rows per language (\"en\", \"ko\", \"ja\")");
            if (own)
            {
                foreach (string key in LanguageKeys)
                {
                    List<string> rows = ReadRows(root, key, label);
                    if (key == wanted) chosen = rows;
                }
                continue;
            }
            foreach (JsonProperty table in root.EnumerateObject())
            {
                if (!LanguageKeys.Contains(table.Name)) throw new ContentException(label, null, table.Name, "not a language of the story (\"en\", \"ko\", \"ja\")");
                // The other languages are read too, only to be checked.
                bool used = table.Name == wanted;
                if (table.Value.ValueKind == JsonValueKind.Object) ReplaceRows(table.Value, used ? chosen! : new List<string>(new string[RowCount]), table.Name, label);
                else if (used) chosen = ReadRows(root, table.Name, label);
                else ReadRows(root, table.Name, label);
            }
        }
        return chosen!;
    }

    private static JsonElement Read(string file, string label)
    {
        if (!File.Exists(file)) throw new ContentException(label, null, null, "the story texts are missing");
        try
        {
            // Parsed once a process: every game made reads the same file as its data manager wakes.
            return ParsedContent.Read(file, label);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(label, null, null, $"the story texts cannot be read ({error.Message})");
        }
    }

    /// <summary>Lines by stage number, as "4": "line", over the rows read so far.</summary>
    private static void ReplaceRows(JsonElement table, List<string> rows, string key, string file)
    {
        foreach (JsonProperty row in table.EnumerateObject())
        {
            if (!int.TryParse(row.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int stage)
                || stage < 1 || stage >= RowCount)
                throw new ContentException(file, null, $"{key}.{row.Name}", $"expected a stage number from 1 to {RowCount - 1}");
            if (row.Value.ValueKind != JsonValueKind.String)
                throw new ContentException(file, null, $"{key}.{row.Name}", $"expected a text, got {row.Value.ValueKind}");
            rows[stage] = row.Value.GetString()!;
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
