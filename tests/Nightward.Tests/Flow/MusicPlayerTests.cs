/*
 * Checks that a MusicPlayer object outlives scene loads, and that a second one with the same clip
 * gives way while one with another clip stays. Two code-built scenes, Title and Map, carry
 * different tunes, and Elsewhere is empty. Load brings a scene in and runs two frames, after which
 * the tests count the surviving Music objects and the sources playing a clip.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Flow;

namespace Nightward.Tests.Flow;

public sealed class MusicPlayerTests : IDisposable
{
    private readonly GameHarness game = new();
    private readonly AudioClip titleTune = new("titleTune", new float[8000], 8000);
    private readonly AudioClip mapTune = new("mapTune", new float[8000], 8000);

    public MusicPlayerTests()
    {
        // The builder runs again for a later load of the scene, so returning to Title brings a
        // second Music object with the same clip.
        game.Library.CodeScenes["Title"] = _ => [Music(titleTune)];
        game.Library.CodeScenes["Map"] = _ => [Music(mapTune)];
        game.EmptyScene("Elsewhere");
    }

    public void Dispose() => game.Dispose();

    /// <summary>As a scene file builds it: fields first, creation steps when the scene comes in.</summary>
    private static GameObject Music(AudioClip clip)
    {
        var music = new GameObject("Music");
        var source = (AudioSource)music.AddComponentUnawoken(typeof(AudioSource));
        source.clip = clip;
        source.loop = true;
        music.AddComponentUnawoken(typeof(MusicPlayer));
        return music;
    }

    /// <summary>
    /// Counts playing sources across the whole runtime, so a duplicate shows up whatever its object
    /// is called.
    /// </summary>
    private int SourcesPlaying(AudioClip clip) =>
        game.Runtime.Objects.All.SelectMany(item => item.Components.OfType<AudioSource>()).Count(source => source.clip == clip && source.isPlaying);

    /// <summary>
    /// Destroyed objects are filtered out, as the list may still hold them.
    /// </summary>
    private List<GameObject> MusicObjects() => game.Runtime.Objects.All.Where(item => item.name == "Music" && !item.IsDestroyed).ToList();

    private void Load(string scene)
    {
        game.Load(scene);
        game.Frames(2);
    }

    [Fact]
    public void The_music_survives_scene_loads()
    {
        Load("Title");
        Load("Elsewhere");

        GameObject music = Assert.Single(MusicObjects());
        Assert.True(music.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void Coming_back_to_a_scene_with_the_same_music_does_not_play_it_twice()
    {
        Load("Title");
        GameObject first = Assert.Single(MusicObjects());
        Load("Elsewhere");
        Load("Title");
        // Loading Title twice in a row also covers a reload without another scene in between.
        Load("Title");

        // The survivor must be the first object; keeping the newcomer instead would restart the
        // tune.
        Assert.Same(first, Assert.Single(MusicObjects()));
        Assert.True(first.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(1, SourcesPlaying(titleTune));
    }

    [Fact]
    public void Different_music_is_kept_beside_the_first()
    {
        Load("Title");
        Load("Map");

        Assert.Equal(2, MusicObjects().Count);
        Assert.Equal((1, 1), (SourcesPlaying(titleTune), SourcesPlaying(mapTune)));
    }
}
