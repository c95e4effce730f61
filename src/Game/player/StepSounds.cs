using Nightward.Engine.Audio;
using Nightward.Engine.Content;

namespace Nightward.Player;

/// <summary>
/// The player's step sounds as content names them: <c>{"run": [...], "walk": [...]}</c>.
/// Steps take the clips of their list in turn, so a list may hold any number of clips.
/// </summary>
[NamedSlots]
public sealed class StepSounds
{
    /// <summary>Running steps, played at full volume.</summary>
    public List<AudioClip> run = new();
    /// <summary>Walking steps, played at half volume.</summary>
    public List<AudioClip> walk = new();
}
