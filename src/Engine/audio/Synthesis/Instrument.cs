namespace Nightward.Engine.Audio.Synthesis;

/// <summary>The voice a sequence plays its notes with. Its layers give frequencies as ratios of
/// the note's pitch (1 is the note itself, 2 an octave up), and each layer is held for the
/// note's length before its release.</summary>
public sealed class Instrument
{
    public string Name { get; init; } = "";
    public IReadOnlyList<SoundLayer> Layers { get; init; } = [];
    /// <summary>The instrument as its file writes it; part of the fingerprint of every sound it plays in.</summary>
    public string Source { get; init; } = "";
}
