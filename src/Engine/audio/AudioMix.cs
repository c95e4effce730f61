namespace Nightward.Engine.Audio;

/// <summary>
/// The player's loudness settings over every sound: one volume for the music, one for the
/// effects, and a mute over both. The speakers apply it; the sources' own volumes stay as the
/// game sets them, so fades and the settings never fight.
/// </summary>
public sealed class AudioMix
{
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Mathf.Clamp01(value);
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Mathf.Clamp01(value);
    }

    public bool Muted { get; set; }

    /// <summary>What the settings make of a source's loudness: 0 to 1.</summary>
    public float GainOf(AudioSource source) => Muted ? 0f : source.music ? musicVolume : effectsVolume;
}
