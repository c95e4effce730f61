namespace Nightward.Engine.Audio.Synthesis;

/// <summary>A slow wobble of pitch (vibrato, depth in semitones) or of loudness
/// (tremolo, depth 0 to 1).</summary>
public sealed class Modulation
{
    public float Rate { get; init; } = 5f;
    public float Depth { get; init; }
    public ModulationShape Shape { get; init; } = ModulationShape.Sine;
}
