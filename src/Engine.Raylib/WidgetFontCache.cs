using System.Text;

namespace Nightward.Engine.Raylib;

/// <summary>
/// The fonts the widgets use, by file and pixel size. Each file collects the characters its texts
/// have shown; a text with a new character makes its atlases again with the larger set, so the
/// atlases hold what the texts need rather than every character a face has. Atlases unused for a
/// while (an old window size) are freed.
/// </summary>
internal sealed class WidgetFontCache : IDisposable
{
    private const int UnusedFramesBeforeFreeing = 300;

    private readonly Dictionary<string, CharacterSet> sets = new();
    private readonly Dictionary<(string file, int size), WidgetFontAtlas> atlases = new();
    private readonly List<(string file, int size)> stale = new();
    private readonly Action<string> report;

    private sealed class CharacterSet
    {
        public readonly HashSet<int> Codepoints = new();
        public readonly HashSet<int> Reported = new();
        public int Version;
        public bool Unreadable;
    }

    public WidgetFontCache(Action<string> report) => this.report = report;

    private CharacterSet SetOf(string file)
    {
        if (sets.TryGetValue(file, out CharacterSet? set)) return set;
        set = new CharacterSet();
        for (int codepoint = 0x20; codepoint < 0x7F; codepoint++) set.Codepoints.Add(codepoint);
        sets[file] = set;
        return set;
    }

    /// <summary>Adds a text's characters to what the file's atlases must hold.</summary>
    public void Need(string file, string text)
    {
        CharacterSet set = SetOf(file);
        bool grew = false;
        for (int index = 0; index < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(index), out Rune rune, out int used);
            index += used;
            if (rune.Value is '\n' or '\r' or '\t') continue;
            grew |= set.Codepoints.Add(rune.Value);
        }
        if (grew) set.Version++;
    }

    /// <summary>The file's atlas at a pixel size, made (again) when missing or older than its character set.</summary>
    public WidgetFontAtlas? Get(string file, int pixelSize, int frame)
    {
        CharacterSet set = SetOf(file);
        if (set.Unreadable) return null;
        if (atlases.TryGetValue((file, pixelSize), out WidgetFontAtlas? atlas) && atlas.Version == set.Version)
        {
            atlas.LastUsedFrame = frame;
            return atlas;
        }
        atlas?.Dispose();
        atlases.Remove((file, pixelSize));
        var missing = new List<int>();
        int[] codepoints = set.Codepoints.ToArray();
        Array.Sort(codepoints);
        WidgetFontAtlas? made = WidgetFontAtlas.Load(file, pixelSize, codepoints, set.Version, missing);
        if (made == null)
        {
            set.Unreadable = true;
            report($"The font file '{file}' could not be read; its texts are not drawn.");
            return null;
        }
        foreach (int codepoint in missing)
        {
            if (set.Reported.Add(codepoint)) report($"The font '{Path.GetFileName(file)}' has no '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}).");
        }
        made.LastUsedFrame = frame;
        atlases[(file, pixelSize)] = made;
        return made;
    }

    /// <summary>Frees atlases no text has drawn with for a while.</summary>
    public void FreeUnused(int frame)
    {
        stale.Clear();
        foreach (var (key, atlas) in atlases)
        {
            if (frame - atlas.LastUsedFrame > UnusedFramesBeforeFreeing) stale.Add(key);
        }
        foreach (var key in stale)
        {
            atlases[key].Dispose();
            atlases.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (WidgetFontAtlas atlas in atlases.Values) atlas.Dispose();
        atlases.Clear();
    }
}
