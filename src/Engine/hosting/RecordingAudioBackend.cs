/*
 * Stands in for a sound device: it logs the requested sounds with game time and frame, and works
 * out whether a source is still playing from the unscaled clock. Play starts or restarts a
 * source's entry, Pause and UnPause adjust it, Stop drops it, and IsPlaying compares the elapsed
 * time with the clip length copied at Play. One-shots are logged but get no entry, so they never
 * make IsPlaying true.
 */
using Nightward.Engine.Audio;

namespace Nightward.Engine.Hosting;

/// <summary>Plays nothing and remembers every sound, for tests and traces.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Runtime runtime;
    private readonly Dictionary<AudioSource, Playing> playing = new(ReferenceEqualityComparer.Instance);

    public RecordingAudioBackend(Runtime runtime) => this.runtime = runtime;

    public List<SoundRecord> Sounds { get; } = new();

    public event Action<SoundRecord>? Played;

    private sealed class Playing
    {
        public double StartedAt;
        /// <summary>
        /// Negative means not paused; otherwise the unscaled time at which the pause began.
        /// </summary>
        public double PausedAt = -1;
        public float Length;
        public bool Loop;
    }

    public void Play(AudioSource source)
    {
        if (source.clip == null) return;
        playing[source] = new Playing { StartedAt = runtime.Clock.UnscaledTime, Length = source.clip.length, Loop = source.loop };
        Record(source, source.clip, source.volume, oneShot: false);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Record(source, clip, volumeScale, oneShot: true);

    public void Stop(AudioSource source) => playing.Remove(source);

    public void Pause(AudioSource source)
    {
        // Pausing again while paused keeps the first pause time, so UnPause still skips the whole
        // gap.
        if (playing.TryGetValue(source, out Playing? state) && state.PausedAt < 0) state.PausedAt = runtime.Clock.UnscaledTime;
    }

    public void UnPause(AudioSource source)
    {
        if (!playing.TryGetValue(source, out Playing? state) || state.PausedAt < 0) return;
        // Moves the start forward by the length of the pause: started at 10, paused at 12 and
        // resumed at 15 gives a start of 13, so two seconds count as played.
        state.StartedAt += runtime.Clock.UnscaledTime - state.PausedAt;
        state.PausedAt = -1;
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!playing.TryGetValue(source, out Playing? state) || state.PausedAt >= 0) return false;
        return state.Loop || runtime.Clock.UnscaledTime - state.StartedAt < state.Length;
    }

    public void Update(Runtime current)
    {
    }

    private void Record(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        var record = new SoundRecord(runtime.Clock.Time, runtime.Clock.FrameCount, clip.name, volume, source.gameObject.name, oneShot);
        Sounds.Add(record);
        Played?.Invoke(record);
    }
}
