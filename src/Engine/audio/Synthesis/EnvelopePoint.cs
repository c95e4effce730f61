namespace Nightward.Engine.Audio.Synthesis;

/// <summary>One corner of a breakpoint envelope: a level (0 to 1) at a time in seconds
/// from the start of the layer.</summary>
public readonly record struct EnvelopePoint(float Time, float Level);
