namespace Nightward.Engine;

/// <summary>A collision shape on a scene object.</summary>
public abstract class Collider : Component
{
    /// <summary>A pass-through volume that reports what is inside it.</summary>
    public bool isTrigger;
}
