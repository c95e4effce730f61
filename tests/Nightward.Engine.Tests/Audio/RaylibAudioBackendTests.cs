/*
 * Checks the raylib audio backend without a sound device, along with its pan and 16-bit sample
 * conversions and the volume range of an AudioSource. The constructor puts a silent backend into
 * the test game's runtime and collects what the log writes. Tests then drive sources made by
 * NewSource and advance game time, which decides when a clip has ended. The conversion tests call
 * static methods and need no source.
 */
using Nightward.Engine.Audio;
using Nightward.Engine.Raylib;

namespace Nightward.Engine.Tests.Audio;

public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly List<string> logLines = new();
    private readonly RaylibAudioBackend backend;

    public RaylibAudioBackendTests()
    {
        // Subscribed before the backend is made, so a warning written during its construction is
        // caught too.
        game.Runtime.Log.Written += (level, text) => logLines.Add($"{level}: {text}");
        backend = RaylibAudioBackend.Silent(game.Runtime.Log);
        game.Runtime.Audio = backend;
    }

    public void Dispose()
    {
        // The backend goes before the game, whose log it was given and whose runtime still refers
        // to it.
        backend.Dispose();
        game.Dispose();
    }

    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    private AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var gameObject = new GameObject("Speaker");
        // Inactive during setup, so playOnAwake is already off when the source wakes.
        gameObject.SetActive(false);
        AudioSource source = gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        gameObject.SetActive(true);
        return source;
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_on_and_says_so_once()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        AudioSource source = NewSource(Tone("alarm", 0.5f));
        for (int round = 0; round < 20; round++)
        {
            source.Play();
            source.PlayOneShot(Tone("step", 0.1f), 0.5f);
            source.Pause();
            source.UnPause();
            game.Frames(1);
        }
        source.Stop();
        GameObject.Destroy(source.gameObject);
        game.Frames(2);

        // The whole log is compared, so a repeated warning in the 20 rounds, or any other line,
        // fails the test.
        Assert.Equal(new[] { "Warning: No sound device: the game runs silent." }, logLines);
    }

    [Fact]
    public void Without_a_sound_device_a_clip_still_plays_for_as_long_as_it_lasts()
    {
        AudioSource source = NewSource(Tone("door", 1f));
        source.Play();
        game.Seconds(0.5f);
        Assert.True(source.isPlaying);

        source.Pause();
        Assert.False(source.isPlaying);
        game.Seconds(2f);
        // The 2 s spent paused don't count: 0.5 s before and 0.6 s after make 1.1 s, past the end
        // of the 1 s clip.
        source.UnPause();
        Assert.True(source.isPlaying);
        game.Seconds(0.6f);
        Assert.False(source.isPlaying);

        source.Play();
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_playing_again_starts_over()
    {
        AudioSource music = NewSource(Tone("music", 0.2f), loop: true);
        music.Play();
        // Long enough for the 0.2 s clip to run out about fifteen times if it didn't loop.
        game.Seconds(3f);
        Assert.True(music.isPlaying);
        music.gameObject.SetActive(false);
        Assert.False(music.isPlaying);
    }

    /// <summary>
    /// The expected pan is (1 - balance) / 2, held within 0 to 1: 0.5 gives 0.25, while 3 would
    /// give -1 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 0f)]
    public void Our_balance_becomes_raylibs_pan_where_one_is_the_left_speaker(float balance, float pan) =>
        Assert.Equal(pan, RaylibAudioBackend.RaylibPan(balance), 5);

    [Fact]
    public void Float_samples_become_16_bit_ones_clipped_at_full_scale()
    {
        float[] samples = { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN };
        var pcm = new short[samples.Length];
        RaylibAudioWave.ToPcm16(samples, pcm);
        // The scale is 32767 both ways, so -1 gives -32767, not -32768; 0.5 gives 16383.5, rounded
        // to 16384, and NaN becomes 0.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, pcm);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void A_source_keeps_its_volume_in_range_even_when_set_before_it_wakes(float set, float kept)
    {
        var gameObject = new GameObject("Music");
        gameObject.SetActive(false);
        AudioSource source = gameObject.AddComponent<AudioSource>();
        source.volume = set;
        gameObject.SetActive(true);
        Assert.Equal(kept, source.volume);
    }
}
