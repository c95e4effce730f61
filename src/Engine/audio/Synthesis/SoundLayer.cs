namespace Nightward.Engine.Audio.Synthesis;

/// <summary>One voice of a sound: a source, shaped by its envelope, filters, wobble and drive,
/// placed at a start time and maybe repeated.</summary>
public sealed class SoundLayer
{
    public Waveform Source { get; init; } = Waveform.Sine;
    /// <summary>Hz; in an instrument, a ratio of the note's pitch. Noise ignores it.</summary>
    public float Frequency { get; init; } = 440f;
    /// <summary>The pitch glides exponentially to this over <see cref="Glide"/> seconds.</summary>
    public float? FrequencyEnd { get; init; }
    /// <summary>Seconds of the glide; the whole layer when not given.</summary>
    public float? Glide { get; init; }
    /// <summary>Share of each cycle a square wave spends high.</summary>
    public float PulseWidth { get; init; } = 0.5f;
    public float Start { get; init; }
    /// <summary>Seconds the envelope is held before its release. When not given (and the envelope
    /// has no breakpoints) the layer lasts to the end of the sound, or in an instrument for the
    /// note's length; in a loop such a layer is a bed that runs all the way round.</summary>
    public float? Duration { get; init; }
    public float Volume { get; init; } = 1f;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public IReadOnlyList<FilterSettings> Filters { get; init; } = [];
    public Modulation? Vibrato { get; init; }
    public Modulation? Tremolo { get; init; }
    /// <summary>Soft saturation strength; 0 leaves the layer clean, 2 to 8 gives rasp and grit.</summary>
    public float Drive { get; init; }
    /// <summary>Hard clip level (0 to 1, 1 is off), scaled back to full level afterwards.</summary>
    public float Clip { get; init; } = 1f;
    public LayerRepeat? Repeat { get; init; }
    /// <summary>Layers of one sound that share a seed share their noise and random wobble: two
    /// formant filters over one growling voice must growl together.</summary>
    public int? Seed { get; init; }

    public bool IsNoise => Source is Waveform.WhiteNoise or Waveform.PinkNoise or Waveform.BrownNoise;
}
