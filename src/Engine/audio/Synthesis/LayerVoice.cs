namespace Nightward.Engine.Audio.Synthesis;

/// <summary>How one layer is played this time: at what pitch scale, held how long, with which
/// noise seed, and whether it is a bed that runs round a loop of the given seconds.</summary>
internal readonly record struct LayerVoice(int SampleRate, float FrequencyScale, float Hold, uint Seed, float? LoopLength);
