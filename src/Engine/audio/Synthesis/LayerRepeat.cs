namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Plays a layer again <see cref="Count"/> more times, <see cref="Interval"/> seconds
/// apart, each copy <see cref="Gain"/> times as loud as the one before: a heartbeat's second
/// thump, a rattle, an echo, a rhythm.</summary>
public sealed class LayerRepeat
{
    public int Count { get; init; } = 1;
    public float Interval { get; init; } = 0.25f;
    public float Gain { get; init; } = 1f;
}
