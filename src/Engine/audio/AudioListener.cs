namespace Nightward.Engine.Audio;

/// <summary>Where the level's sounds are heard from: their loudness and left/right balance follow it.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The first active listener of the current game, or none.</summary>
    public static AudioListener? Current => GameObject.FindObjectOfType<AudioListener>();
}
