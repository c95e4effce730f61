namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Everything needed to make one sound: its layers, its music, and how the whole is
/// finished (echo, fades, loudness).</summary>
public sealed class SoundRecipe
{
    public string Name { get; init; } = "";
    public int SampleRate { get; init; } = 44100;
    /// <summary>Seconds; when not given, the sound lasts until its last layer, note or echo ends.</summary>
    public float? Length { get; init; }
    /// <summary>The loudest sample of the finished sound: the whole is scaled to it, so this is
    /// how loud the sound is, whatever its layers' volumes add up to.</summary>
    public float Peak { get; init; } = 0.8f;
    /// <summary>Fixes the noise and random wobble; the same seed always renders the same samples.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Seconds of fade at the start and end, against clicks; a loop is never faded.</summary>
    public float FadeIn { get; init; } = 0.002f;
    public float FadeOut { get; init; } = 0.01f;
    /// <summary>A loop wraps every tail round to its start, so it plays on without a seam.</summary>
    public bool Loop { get; init; }
    /// <summary>Seconds over which a loop's whole-length layers blend their end into their start.</summary>
    public float LoopCrossfade { get; init; } = 1f;
    public EchoSettings? Echo { get; init; }
    public IReadOnlyList<SoundLayer> Layers { get; init; } = [];
    public IReadOnlyList<NoteSequence> Sequences { get; init; } = [];
    /// <summary>The recipe as its file writes it, with the instruments it plays: the same fingerprint
    /// renders the same samples, so the sound cache keys on it.</summary>
    public string Fingerprint { get; init; } = "";
}
