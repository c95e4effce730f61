namespace Nightward.Engine;

/// <summary>A physics shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Whether the collider was a trigger when the shape was made; a change makes a new shape.</summary>
    bool IsTrigger { get; }
}
