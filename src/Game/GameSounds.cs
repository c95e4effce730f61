using System.Collections.Concurrent;
using Nightward.Engine.Audio;
using Nightward.Engine.Audio.Synthesis;
using Nightward.Engine.Content;

namespace Nightward;

/// <summary>
/// The game's sounds, rendered by our synthesiser from content/sounds/sounds.json the first time
/// a scene asks for one. An extra content folder's sounds/sounds.json adds sounds and replaces
/// those of the same name. Rendered samples are shared by every game in the process.
/// </summary>
public static class GameSounds
{
    private static readonly ConcurrentDictionary<string, Lazy<SoundLibrary>> libraries = new();
    private static readonly ConcurrentDictionary<(string files, string name), Lazy<AudioClip>> clips = new();

    public static string LibraryFile(string contentFolder) => Path.Combine(contentFolder, "sounds", "sounds.json");

    /// <summary>The clip named <paramref name="name"/>, or null when no sound file has such a sound.</summary>
    public static AudioClip? Clip(IReadOnlyList<string> contentFolders, string name)
    {
        // The game's own file must be there; an extra folder may have none.
        var files = new List<(string path, string label)>();
        for (int index = 0; index < contentFolders.Count; index++)
        {
            string file = LibraryFile(contentFolders[index]);
            if (index == 0 || File.Exists(file)) files.Add((file, index == 0 ? file : ContentLibrary.NameOf(contentFolders, file)));
        }
        string key = string.Join('\n', files.Select(file => file.path));
        SoundLibrary library = libraries.GetOrAdd(key, _ => new Lazy<SoundLibrary>(() => SoundLibrary.Load(files))).Value;
        if (!library.Contains(name)) return null;
        return clips.GetOrAdd((key, name), entry => new Lazy<AudioClip>(() =>
            new AudioClip(entry.name, library.Render(entry.name), library.Recipe(entry.name).SampleRate))).Value;
    }
}
