namespace Nightward.Engine.Audio.Synthesis;

/// <summary>One filter on a layer. With an end cutoff the cutoff sweeps exponentially from
/// <see cref="Cutoff"/> to <see cref="CutoffEnd"/> over <see cref="Sweep"/> seconds
/// (the whole layer when not given).</summary>
public sealed class FilterSettings
{
    public FilterType Type { get; init; }
    public float Cutoff { get; init; } = 1000f;
    public float? CutoffEnd { get; init; }
    public float? Sweep { get; init; }
    /// <summary>The Q of the biquad; 0.707 is flat, higher rings at the cutoff.</summary>
    public float Resonance { get; init; } = 0.707f;
}
