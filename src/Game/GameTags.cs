namespace Nightward;

/// <summary>The tags the game's objects carry and its components look objects up by.</summary>
public static class GameTags
{
    public const string Player = "Player";
    /// <summary>The stage's game controller: the caught and cleared flags, the alarm.</summary>
    public const string GameController = "GameController";
    public const string Fader = "Fader";
    /// <summary>The pause menu's panel.</summary>
    public const string Pause = "Pause";
    /// <summary>Every zombie.</summary>
    public const string Enemy = "Enemy";
    /// <summary>What an event zombie walks to, in place of the player.</summary>
    public const string EventTarget = "EventTarget";
    /// <summary>The lamp a stage's scripted moment switches.</summary>
    public const string EventLamp = "EventLamp";
    public const string Door = "Door";
    /// <summary>The replacement light the swap button trades for the player's own.</summary>
    public const string NewLight = "NewLight";

    /// <summary>Tells the runtime every tag content may use ("MainCamera" is the engine's own).</summary>
    public static void Declare(TagsAndLayers names)
    {
        foreach (string tag in (string[])[Player, GameController, Fader, Pause, Enemy, EventTarget, EventLamp, Door, NewLight]) names.DeclareTag(tag);
    }
}
