namespace Nightward.Lighting;

/// <summary>One kept ray hit of a light fan.</summary>
public sealed class LightRayHit
{
    /// <summary>Where the ray met the level, in the fan object's own space.</summary>
    public Vector3 position;
}
