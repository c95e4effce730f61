namespace Nightward.Engine.Audio;

/// <summary>Plays what the audio sources ask for: the speakers, or a recorder for tests and traces.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's own clip from the beginning.</summary>
    void Play(AudioSource source);

    /// <summary>Plays a clip once, overlapping whatever the source is playing.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>Once a frame: volumes, positions and the listener.</summary>
    void Update(Runtime runtime);
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public void Play(AudioSource source)
    {
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void UnPause(AudioSource source)
    {
    }

    public bool IsPlaying(AudioSource source) => false;

    public void Update(Runtime runtime)
    {
    }
}
