using System.Collections.Concurrent;
using Nightward.Engine.Audio;
using Nightward.Engine.Audio.Synthesis;

namespace Nightward;

/// <summary>
/// The game's sounds, rendered by our synthesiser from content/sounds/sounds.json the first time
/// a scene asks for one. Rendered samples are shared by every game in the process.
/// </summary>
public static class GameSounds
{
    private static readonly ConcurrentDictionary<string, Lazy<SoundLibrary>> libraries = new();
    private static readonly ConcurrentDictionary<(string file, string name), Lazy<AudioClip>> clips = new();

    public static string LibraryFile(string contentFolder) => Path.Combine(contentFolder, "sounds", "sounds.json");

    /// <summary>The clip named <paramref name="name"/>, or null when the library has no such sound.</summary>
    public static AudioClip? Clip(string contentFolder, string name)
    {
        string file = LibraryFile(contentFolder);
        SoundLibrary library = libraries.GetOrAdd(file, path => new Lazy<SoundLibrary>(() => SoundLibrary.Load(path))).Value;
        if (!library.Contains(name)) return null;
        return clips.GetOrAdd((file, name), key => new Lazy<AudioClip>(() =>
            new AudioClip(key.name, library.Render(key.name), library.Recipe(key.name).SampleRate))).Value;
    }
}
