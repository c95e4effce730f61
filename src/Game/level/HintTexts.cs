using System.Text.Json;
using Nightward.Data;
using Nightward.Engine.Content;

namespace Nightward.Level;

/// <summary>The tutorial hints of texts/hints.json in the content folder, by key, in one language.</summary>
public static class HintTexts
{
    public static string FileIn(string contentFolder) => Path.Combine(contentFolder, "texts", "hints.json");

    /// <summary>The hints of the language that <paramref name="language"/> reads (Korean, Japanese, else English).</summary>
    public static Dictionary<string, string> Load(string contentFolder, SystemLanguage language)
    {
        string file = FileIn(contentFolder);
        string json;
        try
        {
            json = File.ReadAllText(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, null, $"the hint texts cannot be read ({error.Message})");
        }
        string wanted = StoryTexts.KeyFor(language);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty(wanted, out JsonElement table) || table.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, null, wanted, "expected a table of hints by key for this language");
            var hints = new Dictionary<string, string>();
            foreach (JsonProperty hint in table.EnumerateObject())
            {
                if (hint.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, wanted, hint.Name, "a hint is a text");
                hints[hint.Name] = hint.Value.GetString()!;
            }
            return hints;
        }
        catch (JsonException error)
        {
            throw new ContentException(file, null, null, $"not valid JSON at line {error.LineNumber + 1}: {error.Message}");
        }
    }
}
