namespace Nightward.Solver;

/// <summary>A key of the stage and the locked door it opens (its number among the survey's locked doors).</summary>
public readonly record struct KeySpot(Vector2 Position, int Door)
{
    /// <summary>The player takes a key when its body touches the key's sphere: centre within about this.</summary>
    public const float Reach = 0.7f;
}
