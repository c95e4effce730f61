using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>What the stage events look up before their first frame.</summary>
public static class StageEventParts
{
    /// <summary>The first light on the object tagged "Player" or its children.</summary>
    public static Light PlayerLight(Component owner)
    {
        GameObject player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{owner}: the scene has no object tagged \"{GameTags.Player}\".");
        return player.GetComponentInChildren<Light>()
            ?? throw new InvalidOperationException($"{owner}: the player '{player.name}' carries no Light.");
    }
}
