namespace Nightward.Player;

/// <summary>Marks a footprint object of the player's trail; it has no behaviour of its own.</summary>
public sealed class FootPrint : Component
{
    public GameObject? footPrint;
}
