using Nightward.Engine.Audio;
using Nightward.Engine.Content;

namespace Nightward.Player;

/// <summary>
/// The player's sounds as content names them: <c>{"run": [...], "walk": [...], "stageStart": ...}</c>.
/// Steps take the clips of their list in turn, so a list may hold any number of clips.
/// </summary>
[NamedSlots]
public sealed class StepSounds
{
    public List<AudioClip> run = new();
    public List<AudioClip> walk = new();
    /// <summary>Played once as the stage starts.</summary>
    public AudioClip? stageStart;
}
