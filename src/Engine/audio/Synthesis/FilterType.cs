namespace Nightward.Engine.Audio.Synthesis;

/// <summary>The filters a layer may pass through. The one-pole kinds are gentle (6 dB per octave)
/// and ignore resonance; the others are 12 dB biquads.</summary>
public enum FilterType
{
    LowPass,
    HighPass,
    BandPass,
    OnePoleLowPass,
    OnePoleHighPass,
}
