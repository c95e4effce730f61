namespace Nightward.Engine;

/// <summary>The tags the game's components look objects up by.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string Fader = "Fader";
    public const string Pause = "Pause";
    public const string Enemy = "Enemy";
    public const string EventTarget = "EventTarget";
    public const string EventLamp = "EventLamp";
    public const string MainCamera = "MainCamera";
    public const string Door = "Door";
    public const string NewLight = "NewLight";
}
