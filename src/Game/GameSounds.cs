using System.Collections.Concurrent;
using Nightward.Engine.Audio;
using Nightward.Engine.Audio.Synthesis;
using Nightward.Engine.Content;

namespace Nightward;

/// <summary>
/// The game's sounds, rendered by our synthesiser from content/sounds/sounds.json. An extra
/// content folder's sounds/sounds.json adds sounds and replaces those of the same name. As a game
/// is set up, every sound the cache folder lacks starts rendering on worker threads, so loading a
/// scene never synthesises; the sounds earlier runs left in the cache are read on workers once the
/// game's first frame is done, and before that by the first scene as it needs them (a few seconds of
/// sound each, which read all at once would call the collector in while that scene loads). A clip
/// that is played before its samples are ready waits for that one sound. Rendered samples are shared
/// by every game in the process.
/// </summary>
public static class GameSounds
{
    private sealed record SoundSet(SoundLibrary Library, Dictionary<string, AudioClip> Clips);

    private static readonly ConcurrentDictionary<string, Lazy<SoundSet>> sets = new();
    private static readonly object cacheLock = new();
    private static SoundCache? cache;

    /// <summary>Where rendered sounds are kept between runs (the game's cache folder); tests point it
    /// at a folder of their own. Null keeps them in memory only.</summary>
    public static string? CacheFolder { get; set; } = SoundCache.DefaultFolder();

    public static string LibraryFile(string contentFolder) => Path.Combine(contentFolder, "sounds", "sounds.json");

    /// <summary>Starts rendering the sounds of these content folders that the cache lacks on worker threads,
    /// and reading the others once <paramref name="runtime"/>'s first frame is done; a faulty sound file is
    /// left for the first scene that asks for a sound to report.</summary>
    public static void Prepare(IReadOnlyList<string> contentFolders, Runtime runtime)
    {
        (string key, var files) = FilesOf(contentFolders);
        if (sets.ContainsKey(key)) return;
        Lazy<SoundSet> set = SetOf(key, files);
        // The sound files are read here, on the thread that makes the game (the window opens meanwhile):
        // read on a worker, a first scene that asked for a clip early waited for that worker to get to them.
        Quietly(() => set.Value);
        ThreadPool.UnsafeQueueUserWorkItem(_ => MakeSamples(set, cached: false), null);
        runtime.WhenFirstFrameEnds(() => ThreadPool.UnsafeQueueUserWorkItem(_ => MakeSamples(set, cached: true), null));
    }

    /// <summary>Queues the samples of every sound that is (or is not) kept in the cache folder.</summary>
    private static void MakeSamples(Lazy<SoundSet> set, bool cached)
    {
        if (Quietly(() => set.Value) is not { } made) return;
        SoundCache shared = Cache();
        foreach (string name in made.Library.Names)
        {
            AudioClip clip = made.Clips[name];
            if (clip.IsReady || InCache(shared, made.Library.Recipe(name)) != cached) continue;
            ThreadPool.UnsafeQueueUserWorkItem(_ => Quietly(() => clip.Samples), null);
        }
    }

    private static bool InCache(SoundCache shared, SoundRecipe recipe) => shared.FileOf(recipe) is string file && File.Exists(file);

    /// <summary>A fault on a worker is kept by the lazy value it broke, and thrown again to the game when it asks.</summary>
    private static T? Quietly<T>(Func<T> make) where T : class
    {
        try
        {
            return make();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Waits until every sound of these content folders has its samples, rendered or read from the
    /// cache; the soak waits so that this one-time fill of memory is not taken for growth.</summary>
    public static void WaitForAll(IReadOnlyList<string> contentFolders)
    {
        (string key, var files) = FilesOf(contentFolders);
        foreach (AudioClip clip in SetOf(key, files).Value.Clips.Values) _ = clip.Samples;
    }

    /// <summary>The clip named <paramref name="name"/>, or null when no sound file has such a sound.</summary>
    public static AudioClip? Clip(IReadOnlyList<string> contentFolders, string name)
    {
        (string key, var files) = FilesOf(contentFolders);
        return SetOf(key, files).Value.Clips.GetValueOrDefault(name);
    }

    private static (string key, List<(string path, string label)> files) FilesOf(IReadOnlyList<string> contentFolders)
    {
        // The game's own file must be there; an extra folder may have none.
        var files = new List<(string path, string label)>();
        for (int index = 0; index < contentFolders.Count; index++)
        {
            string file = LibraryFile(contentFolders[index]);
            if (index == 0 || File.Exists(file)) files.Add((file, index == 0 ? file : ContentLibrary.NameOf(contentFolders, file)));
        }
        return (string.Join('\n', files.Select(file => file.path)), files);
    }

    private static Lazy<SoundSet> SetOf(string key, List<(string path, string label)> files) =>
        sets.GetOrAdd(key, _ => new Lazy<SoundSet>(() =>
        {
            SoundLibrary library = SoundLibrary.Load(files);
            SoundCache shared = Cache();
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (string name in library.Names)
            {
                SoundRecipe recipe = library.Recipe(name);
                clips[name] = AudioClip.OfKnownLength(name, shared.Samples(recipe), Synthesizer.SampleCount(recipe), recipe.SampleRate);
            }
            return new SoundSet(library, clips);
        }));

    private static SoundCache Cache()
    {
        lock (cacheLock)
        {
            if (cache == null || cache.Folder != CacheFolder) cache = new SoundCache(CacheFolder);
            return cache;
        }
    }
}
