namespace Nightward.Engine.Audio;

/// <summary>A sound source on a scene object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>0 is heard the same everywhere (music, interface); 1 is placed in the level.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 30f;

    private IAudioBackend Backend => gameObject.Runtime.Audio;

    public bool isPlaying => Backend.IsPlaying(this);

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Backend.Stop(this);

    public void Play()
    {
        if (clip != null) Backend.Play(this);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot != null) Backend.PlayOneShot(this, oneShot, volumeScale);
    }

    public void Stop() => Backend.Stop(this);

    public void Pause() => Backend.Pause(this);

    public void UnPause() => Backend.UnPause(this);
}
