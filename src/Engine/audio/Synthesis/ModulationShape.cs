namespace Nightward.Engine.Audio.Synthesis;

/// <summary>The wave of a vibrato or tremolo. Random wanders smoothly between random levels,
/// which is what makes a failing lamp flicker rather than pulse.</summary>
public enum ModulationShape
{
    Sine,
    Square,
    Random,
}
