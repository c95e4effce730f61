namespace Nightward.Engine.Audio.Synthesis;

/// <summary>One note of a music sequence, in Hz and seconds.</summary>
public readonly record struct Note(float Frequency, float Start, float Length, float Volume);
