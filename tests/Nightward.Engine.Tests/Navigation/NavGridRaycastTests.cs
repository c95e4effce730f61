/*
 * Checks NavGrid.Raycast, which tells whether a straight line over the floor stays on walkable
 * cells. Both theories make a grid from settings, bake box obstacles into it and then compare
 * lines with a known answer, so the bake has to come before the queries. The first isolates a line
 * that runs exactly through cell corners; the second casts lines around one pillar, in both
 * directions.
 */
using System.Numerics;
using Nightward.Engine.Navigation;

namespace Nightward.Engine.Tests.Navigation;

public class NavGridRaycastTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void ALineThroughACellCornerNeedsBothCellsBesideTheCornerWalkable(
        bool blockRight, bool blockForward, bool expectedClear)
    {
        // Cells of 1 unit, agent of no size; the line runs from cell (1, 1) to (2, 2) through their shared corner.
        var grid = new NavGrid(NavGridSettings.ForArea(0f, 0f, 4f, 4f) with { AgentRadius = 0f, CellSize = 1f });
        var crates = new List<NavObstacle>();
        if (blockRight)
        {
            // Spans x 2.1 to 2.9 and z 1.1 to 1.9, so at radius 0 it shuts cell (2, 1) and no
            // neighbour.
            crates.Add(new NavObstacle(new Vector3(2.5f, 0.5f, 1.5f), new Vector3(0.4f, 0.5f, 0.4f)));
        }
        if (blockForward)
        {
            crates.Add(new NavObstacle(new Vector3(1.5f, 0.5f, 2.5f), new Vector3(0.4f, 0.5f, 0.4f)));
        }
        grid.Bake(crates);

        Assert.Equal(expectedClear, grid.Raycast(new Vector3(1.5f, 0f, 1.5f), new Vector3(2.5f, 0f, 2.5f)));
        Assert.Equal(expectedClear, grid.Raycast(new Vector3(0.2f, 0f, 0.2f), new Vector3(3.9f, 0f, 3.9f)));
    }

    [Theory]
    [InlineData(-4f, 1f, 4f, 1.5f, false)] // through the pillar
    [InlineData(-4f, 1.3f, 4f, 1.3f, true)] // past it, beyond the radius
    [InlineData(-4f, 1.1f, 4f, 1.1f, false)] // past it, but within the radius
    [InlineData(1.5f, -4f, 1.5f, 4f, true)]
    [InlineData(-6f, 0f, 0f, -3f, false)] // starts off the grid
    [InlineData(2f, 3f, 2.1f, 3.05f, true)] // within one cell
    [InlineData(0.2f, 0.1f, 0.3f, 0.2f, false)] // inside the pillar
    public void ALineIsClearOnlyOverWalkableCells(float fromX, float fromZ, float toX, float toZ, bool expectedClear)
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-5f, -5f, 5f, 5f) with { AgentRadius = 0.4f });
        // The pillar reaches 0.75 from the origin and the agent's radius adds 0.4, so the line at
        // z 1.1 is blocked and the one at z 1.3 is clear.
        grid.Bake(new[] { new NavObstacle(new Vector3(0f, 1f, 0f), new Vector3(0.75f, 1f, 0.75f)) });

        Assert.Equal(expectedClear, grid.Raycast(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ)));
        Assert.Equal(expectedClear, grid.Raycast(new Vector3(toX, 0f, toZ), new Vector3(fromX, 0f, fromZ)));
    }
}
