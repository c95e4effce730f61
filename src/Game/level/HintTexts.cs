/*
 * Builds one dictionary of hint texts for one language, which HintDisplay looks its keys up in.
 * Load walks the content folders in list order and hands each file to ReadInto, which adds its
 * entries to the shared dictionary. Because later folders write over earlier ones, the order of
 * the list decides which text wins.
 */
using System.Text.Json;
using Nightward.Data;
using Nightward.Engine.Content;

namespace Nightward.Level;

/// <summary>
/// The tutorial hints of texts/hints.json, by key, in one language. An extra content folder's
/// hints.json adds hints and replaces those of the same key, language by language.
/// </summary>
public static class HintTexts
{
    public static string FileIn(string contentFolder) => Path.Combine(contentFolder, "texts", "hints.json");

    /// <summary>The hints of the language that <paramref name="language"/> reads (Korean, Japanese, else English).</summary>
    public static Dictionary<string, string> Load(IReadOnlyList<string> contentFolders, SystemLanguage language)
    {
        string wanted = StoryTexts.KeyFor(language);
        var hints = new Dictionary<string, string>();
        for (int index = 0; index < contentFolders.Count; index++)
        {
            string file = FileIn(contentFolders[index]);
            // The first folder is the base: its file must exist and hold the wanted language. A
            // later folder may lack either and is passed over, but a malformed file there still
            // throws.
            bool own = index == 0;
            if (!own && !File.Exists(file)) continue;
            ReadInto(hints, file, own ? file : ContentLibrary.NameOf(contentFolders, file), wanted, tableRequired: own);
        }
        return hints;
    }

    private static void ReadInto(Dictionary<string, string> hints, string file, string label, string wanted, bool tableRequired)
    {
        string json;
        try
        {
            json = ContentText.Read(file, label);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(label, null, null, $"the hint texts cannot be read ({error.Message})");
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(label, null, null, "expected an object with a table of hints by key per language");
            if (!document.RootElement.TryGetProperty(wanted, out JsonElement table))
            {
                if (tableRequired) throw new ContentException(label, null, wanted, "expected a table of hints by key for this language");
                return;
            }
            if (table.ValueKind != JsonValueKind.Object) throw new ContentException(label, null, wanted, "expected a table of hints by key for this language");
            foreach (JsonProperty hint in table.EnumerateObject())
            {
                if (hint.Value.ValueKind != JsonValueKind.String) throw new ContentException(label, wanted, hint.Name, "a hint is a text");
                // Assigning by index replaces an existing entry where Add would throw. With "walk"
                // in folders 0 and 1, the text from folder 1 is the one that stays.
                hints[hint.Name] = hint.Value.GetString()!;
            }
        }
        catch (JsonException error)
        {
            throw new ContentException(label, null, null, $"not valid JSON at line {error.LineNumber + 1}: {error.Message}");
        }
    }
}
