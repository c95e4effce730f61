namespace Nightward.Engine.Audio;

/// <summary>
/// A sound source on a scene object. Its settings may be given before it wakes (a scene file sets
/// them first); volume and pitch keep to their ranges, so a fade that overshoots ends silent.
/// </summary>
public sealed class AudioSource : Component
{
    private float volumeLevel = 1f;
    private float pitchLevel = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>Music rather than an effect: the player's music volume applies to it.</summary>
    public bool music;
    /// <summary>0 is heard the same everywhere (music, interface); 1 is placed in the level.</summary>
    public float spatialBlend;
    /// <summary>Within this distance of the listener a placed sound is at full volume.</summary>
    [Content.NotNegative]
    public float minDistance = 1f;
    /// <summary>Beyond this distance a placed sound is not heard.</summary>
    [Content.NotNegative]
    public float maxDistance = 30f;

    /// <summary>0 (silent) to 1 (full).</summary>
    public float volume
    {
        get => volumeLevel;
        set => volumeLevel = Mathf.Clamp01(value);
    }

    /// <summary>Playback speed; 1 is as made.</summary>
    public float pitch
    {
        get => pitchLevel;
        set => pitchLevel = MathF.Max(0.01f, value);
    }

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
