/*
 * Looks up a screen text by key and language in a table merged from the screens.json of each
 * content folder. Get asks Table for the merged table, which ReadInto fills one folder at a time
 * in list order, so later folders win. The first folder's file is required, while later folders
 * may lack one. Finished tables stay in a shared cache under a lock, so edits to a file already
 * read don't show while the program runs.
 */
using System.Text.Json;
using Nightward.Data;
using Nightward.Engine.Content;
using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>
/// The words of the screens around the stages (title, map, pause menu, staff roll, last stage),
/// from texts/screens.json: each key holds an English, a Korean and a Japanese text. An extra
/// content folder's screens.json adds keys and replaces those of the same name.
/// </summary>
public static class ScreenTexts
{
    private static readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> cache = new();
    private static readonly object cacheLock = new();

    public static string FileIn(string contentFolder) => Path.Combine(contentFolder, "texts", "screens.json");

    /// <summary>The text of <paramref name="key"/> in the device's language (English for any language but Korean and Japanese).</summary>
    public static string Get(string key) => Get(GameSetup.ContentFolders(), key, Application.systemLanguage);

    public static string Get(IReadOnlyList<string> contentFolders, string key, SystemLanguage language)
    {
        Dictionary<string, Dictionary<string, string>> table = Table(contentFolders);
        if (!table.TryGetValue(key, out Dictionary<string, string>? texts))
            throw new ContentException(FileIn(contentFolders[0]), null, key, "no screen text of this name");
        // This index relies on KeyFor returning one of StoryTexts.LanguageKeys, since ReadInto
        // stores exactly those for each entry.
        return texts[StoryTexts.KeyFor(language)];
    }

    /// <summary>The font for texts in the device's language: "ko", "ja" or "en".</summary>
    public static Font FontForLanguage()
    {
        string name = StoryTexts.KeyFor(Application.systemLanguage);
        ContentLibrary library = Runtime.Current.Scenes.Source as ContentLibrary
            ?? throw new InvalidOperationException("The screens' fonts come from the content library, and this game has none.");
        return library.Assets.Find<Font>(name) ?? throw new InvalidOperationException($"There is no font named \"{name}\".");
    }

    private static Dictionary<string, Dictionary<string, string>> Table(IReadOnlyList<string> contentFolders)
    {
        // Order is part of the key because it decides which folder wins: the same folders in
        // another order get their own table.
        string cacheKey = string.Join('\n', contentFolders);
        // Held while the files are read too, so simultaneous first callers wait for one load
        // instead of each parsing the files.
        lock (cacheLock)
        {
            if (cache.TryGetValue(cacheKey, out var known)) return known;
            var table = new Dictionary<string, Dictionary<string, string>>();
            for (int index = 0; index < contentFolders.Count; index++)
            {
                string file = FileIn(contentFolders[index]);
                if (index > 0 && !File.Exists(file)) continue;
                ReadInto(table, file, index == 0 ? file : ContentLibrary.NameOf(contentFolders, file));
            }
            // Stored only after every folder has been read. A ContentException on the way leaves
            // nothing cached, and the next call reads the files again.
            cache[cacheKey] = table;
            return table;
        }
    }

    private static void ReadInto(Dictionary<string, Dictionary<string, string>> table, string file, string label)
    {
        if (!File.Exists(file)) throw new ContentException(label, null, null, "the screen texts are missing");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(ContentText.Read(file, label), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException error)
        {
            throw new ContentException(label, null, null, $"not valid JSON at line {error.LineNumber + 1}: {error.Message}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(label, null, null, "expected an object of keys, each with \"en\", \"ko\" and \"ja\" texts");
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                var texts = new Dictionary<string, string>();
                foreach (string language in StoryTexts.LanguageKeys)
                {
                    // The object check must come first, as TryGetProperty throws on any other kind
                    // of value. An entry "music" lacking only its Korean text is reported as
                    // "music.ko".
                    if (entry.Value.ValueKind != JsonValueKind.Object || !entry.Value.TryGetProperty(language, out JsonElement text) || text.ValueKind != JsonValueKind.String)
                        throw new ContentException(label, null, $"{entry.Name}.{language}", "expected a text");
                    texts[language] = text.GetString()!;
                }
                // Replaces the whole entry, not single languages, so an override must carry every
                // language. A key repeated within one file keeps its last value.
                table[entry.Name] = texts;
            }
        }
    }
}
