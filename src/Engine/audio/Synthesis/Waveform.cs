namespace Nightward.Engine.Audio.Synthesis;

/// <summary>What a layer sounds like before its filters: a tone or a colour of noise.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    WhiteNoise,
    PinkNoise,
    BrownNoise,
}
