namespace Nightward.Player;

/// <summary>
/// Parts that come in the player's template but lie on the floor of the level (the target marker,
/// the footprints): they must not walk along with the player.
/// </summary>
internal static class LooseParts
{
    /// <summary>Takes <paramref name="part"/> out from under its owner's object, keeping where it lies.</summary>
    public static void LetGo(Component owner, Transform part)
    {
        for (Transform? walk = part.Parent; walk != null; walk = walk.Parent)
        {
            if (walk != owner.transform) continue;
            part.SetParent(null, worldPositionStays: true);
            return;
        }
    }
}
