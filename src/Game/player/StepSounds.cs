using Nightward.Engine.Audio;

namespace Nightward.Player;

/// <summary>The player's step sounds by name; each list plays in turn, one clip a step.</summary>
public sealed class StepSounds
{
    /// <summary>Walking steps, played at half volume.</summary>
    public AudioClip[] walk = [];
    /// <summary>Running steps, played at full volume.</summary>
    public AudioClip[] run = [];
}
