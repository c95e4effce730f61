namespace Nightward.Solver;

/// <summary>A place to reach, as a rectangle of floor: an exit's volume, or a key's reach.</summary>
public readonly record struct GoalArea(Vector2 Centre, Vector2 HalfSize)
{
    public bool Contains(Vector2 point) =>
        MathF.Abs(point.X - Centre.X) <= HalfSize.X && MathF.Abs(point.Y - Centre.Y) <= HalfSize.Y;
}
