namespace Nightward.Solver;

/// <summary>A key of the stage and the locked door it opens (its number among the survey's locked doors).</summary>
public readonly record struct KeySpot(Vector2 Position, int Door)
{
    /// <summary>
    /// The player takes a key when its body touches the key's sphere, its middle within about 0.85:
    /// a way aims well inside that, onto the key, so it takes the key at every frame rate and not
    /// only where it brushes past.
    /// </summary>
    public const float Reach = 0.4f;
}
