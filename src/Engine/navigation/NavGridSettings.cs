namespace Nightward.Engine.Navigation;

/// <summary>
/// What a <see cref="NavGrid"/> covers and for which agent it is baked: the area in x-z, the cell size,
/// and the agent's radius and height band. All agents on one grid share the radius it was baked for.
/// </summary>
public sealed record NavGridSettings
{
    /// <summary>Largest number of cells a grid may have; a 60 x 60 stage at 0.25 has 57,600.</summary>
    public const int MaximumCellCount = 16_000_000;

    public float MinimumX { get; init; }
    public float MinimumZ { get; init; }
    public float MaximumX { get; init; }
    public float MaximumZ { get; init; }

    /// <summary>Edge length of one square cell.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Cells whose centre is closer than this to a blocking obstacle are not walkable.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Height of the floor the agents stand on.</summary>
    public float FloorY { get; init; }

    /// <summary>Obstacles that start at or above FloorY + AgentHeight pass over the agent's head.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Obstacles whose top is at or below FloorY + StepHeight are stepped over (floor slabs, rugs).</summary>
    public float StepHeight { get; init; } = 0.1f;

    /// <summary>Settings for the area from (minimumX, minimumZ) to (maximumX, maximumZ) with the default agent.</summary>
    public static NavGridSettings ForArea(float minimumX, float minimumZ, float maximumX, float maximumZ) =>
        new() { MinimumX = minimumX, MinimumZ = minimumZ, MaximumX = maximumX, MaximumZ = maximumZ };

    internal void Validate()
    {
        RequireFinite(MinimumX, nameof(MinimumX));
        RequireFinite(MinimumZ, nameof(MinimumZ));
        RequireFinite(MaximumX, nameof(MaximumX));
        RequireFinite(MaximumZ, nameof(MaximumZ));
        RequireFinite(FloorY, nameof(FloorY));
        if (!(CellSize > 0f) || !float.IsFinite(CellSize))
        {
            throw new ArgumentException($"NavGridSettings.CellSize must be a positive number, not {CellSize}.");
        }
        if (!(AgentRadius >= 0f) || !float.IsFinite(AgentRadius))
        {
            throw new ArgumentException($"NavGridSettings.AgentRadius must be zero or more, not {AgentRadius}.");
        }
        if (!(AgentHeight > 0f) || !float.IsFinite(AgentHeight))
        {
            throw new ArgumentException($"NavGridSettings.AgentHeight must be a positive number, not {AgentHeight}.");
        }
        if (!(StepHeight >= 0f) || StepHeight >= AgentHeight)
        {
            throw new ArgumentException(
                $"NavGridSettings.StepHeight must be at least 0 and below AgentHeight ({AgentHeight}), not {StepHeight}.");
        }
        if (!(MaximumX > MinimumX) || !(MaximumZ > MinimumZ))
        {
            throw new ArgumentException(
                $"NavGridSettings area from ({MinimumX}, {MinimumZ}) to ({MaximumX}, {MaximumZ}) is empty: " +
                "the maximum must be above the minimum in both x and z.");
        }
        double cellCount = Math.Ceiling((MaximumX - MinimumX) / (double)CellSize) *
                           Math.Ceiling((MaximumZ - MinimumZ) / (double)CellSize);
        if (cellCount > MaximumCellCount)
        {
            throw new ArgumentException(
                $"NavGridSettings would make {cellCount:F0} cells (area {MaximumX - MinimumX} x {MaximumZ - MinimumZ} " +
                $"at cell size {CellSize}); the most is {MaximumCellCount}. Use larger cells or a smaller area.");
        }
    }

    private static void RequireFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"NavGridSettings.{name} must be a finite number, not {value}.");
        }
    }
}
