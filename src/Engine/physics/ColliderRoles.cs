namespace Nightward.Engine;

/// <summary>What part a collider plays: which body carries it, and whether it is fixed level geometry.</summary>
internal static class ColliderRoles
{
    /// <summary>The nearest Rigidbody on the collider's object or above it that is not being destroyed.</summary>
    public static Rigidbody? FindCarrier(Collider collider)
    {
        for (Transform? walk = collider.transform; walk != null; walk = walk.Parent)
        {
            foreach (Component component in walk.gameObject.components)
            {
                if (component is Rigidbody rigidbody && !rigidbody.destroyed && !rigidbody.removed) return rigidbody;
            }
        }
        return null;
    }

    /// <summary>True while the collider blocks as fixed geometry: solid, taking part, not on a freely moving body.</summary>
    public static bool BlocksInPlace(Collider collider)
    {
        if (!collider.isBlocking) return false;
        Rigidbody? carrier = FindCarrier(collider);
        return carrier == null || !carrier.IsMoving;
    }

    /// <summary>Whether game code may switch or move this collider (a door); false for plain level geometry.</summary>
    public static bool MayChange(Collider collider)
    {
        if (FindCarrier(collider) != null) return true;
        foreach (Component component in collider.gameObject.components)
        {
            if (component.GetType().Assembly != typeof(Component).Assembly) return true;
        }
        return false;
    }
}
