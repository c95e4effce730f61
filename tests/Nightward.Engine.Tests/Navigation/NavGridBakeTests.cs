/*
 * Checks how baking turns box obstacles into walkable and blocked cells, and which settings and
 * obstacles are refused. The baking tests build a NavGrid from settings, pass obstacles to Bake
 * and then query cells, points or paths. The radius test compares the grid with distances from
 * NavTestGeometry, so its expected result does not come from the grid itself. Obstacles are given
 * by centre and half extents, which is why a bottom and top height are converted before baking.
 */
using System.Numerics;
using Nightward.Engine.Navigation;

namespace Nightward.Engine.Tests.Navigation;

public class NavGridBakeTests
{
    /// <summary>
    /// The shadow is a separate value because the distance helper needs an upright box: the plank's
    /// half extents (2, 0.05, 0.5) become (0.05, 2, 0.5) after the quarter turn, while the other
    /// cases pass the same box twice.
    /// </summary>
    public static TheoryData<string, float, float, NavObstacle, NavObstacle> RadiusCases => new()
    {
        // name, radius, cell size, obstacle given to the grid, the same obstacle's floor shadow as an upright box
        { "square wall", 0.4f, 0.25f, Box(0f, 1f, 3f, 0f), Box(0f, 1f, 3f, 0f) },
        { "wall turned 30 degrees", 0.4f, 0.25f, Box(0.3f, 0.5f, 2.5f, 30f), Box(0.3f, 0.5f, 2.5f, 30f) },
        { "fine cells, wide agent", 0.6f, 0.1f, Box(-0.7f, 1.2f, 0.4f, 45f), Box(-0.7f, 1.2f, 0.4f, 45f) },
        { "radius just over half a cell diagonal", 0.2f, 0.25f, Box(0.1f, 0.05f, 2f, 10f), Box(0.1f, 0.05f, 2f, 10f) },
        // A plank 4 long lying along x, stood on end by a quarter turn about z: its shadow is 0.1 by 1.
        {
            "plank stood on end", 0.4f, 0.25f,
            new NavObstacle(new Vector3(0f, 1.5f, 0f), new Vector3(2f, 0.05f, 0.5f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            new NavObstacle(new Vector3(0f, 1.5f, 0f), new Vector3(0.05f, 2f, 0.5f))
        },
    };

    [Theory]
    [MemberData(nameof(RadiusCases))]
    public void CellsCloserThanTheRadiusToAnObstacleAreNotWalkable(
        string name, float radius, float cellSize, NavObstacle obstacle, NavObstacle shadow)
    {
        var settings = NavGridSettings.ForArea(-4f, -4f, 4f, 4f) with { AgentRadius = radius, CellSize = cellSize };
        var grid = new NavGrid(settings);
        grid.Bake(new[] { obstacle });

        int blockedCells = 0;
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                float distance = NavTestGeometry.DistanceToUprightBox(grid.CellCentre(x, z), shadow);
                // Cells within 0.001 of the radius could round either way, so they are not judged.
                if (MathF.Abs(distance - radius) < 1e-3f)
                {
                    continue;
                }
                // In the square wall case the box's face is at x = 1: away from its ends, a centre
                // at 1.375 is 0.375 off and blocked, while one at 1.625 is 0.625 off and walkable.
                bool expectedWalkable = distance > radius;
                Assert.True(expectedWalkable == grid.IsWalkable(x, z),
                    $"{name}: cell ({x}, {z}) at {grid.CellCentre(x, z)} is {distance:F3} from the obstacle " +
                    $"but walkable = {grid.IsWalkable(x, z)}");
                blockedCells += expectedWalkable ? 0 : 1;
            }
        }
        // Without this, a scene in which no cell is close enough would pass without testing any
        // blocking.
        Assert.True(blockedCells > 0, $"{name}: the scene blocks nothing");
    }

    [Theory]
    [InlineData(-0.2f, 0f, false)] // floor slab under the agent's feet
    [InlineData(-0.2f, 0.08f, false)] // a rug, below the step height
    [InlineData(0f, 1f, true)] // a crate
    [InlineData(1.5f, 3f, true)] // a shelf hanging down into head height
    [InlineData(2f, 3f, false)] // a beam that starts at head height
    [InlineData(2.5f, 4f, false)] // a lamp overhead
    [InlineData(-1f, 5f, true)] // a pillar through floor and ceiling
    public void OnlyObstaclesInTheAgentsHeightBandBlock(float bottom, float top, bool blocks)
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-3f, -3f, 3f, 3f));
        grid.Bake(new[]
        {
            new NavObstacle(new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(1f, (top - bottom) * 0.5f, 1f)),
        });

        // The rug case runs from -0.2 to 0.08, giving centre height -0.06 and half height 0.14.
        // The point tested here lies inside the box's footprint, the next one 1.5 clear of it on
        // both axes.
        Assert.Equal(!blocks, grid.IsWalkable(new Vector3(0.1f, 0f, 0.1f)));
        Assert.True(grid.IsWalkable(new Vector3(2.5f, 0f, 2.5f)));
    }

    [Fact]
    public void AThinWallBlocksAPointAgentEvenBetweenCellCentres()
    {
        // Cell centres lie at x = ±0.25; the wall is 0.02 thick at x = 0, missing every centre.
        var settings = NavGridSettings.ForArea(-3f, -3f, 3f, 3f) with { AgentRadius = 0f, CellSize = 0.5f };
        var grid = new NavGrid(settings);
        grid.Bake(new[] { new NavObstacle(new Vector3(0f, 1f, 0f), new Vector3(0.01f, 1f, 3f)) });

        // FindPath returns true even for a partial route, so complete is what shows that the wall,
        // which spans the grid's full depth, cannot be passed.
        Assert.True(grid.FindPath(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f), new List<Vector3>(), out bool complete));
        Assert.False(complete);
        Assert.False(grid.Raycast(new Vector3(-2f, 0f, 1f), new Vector3(2f, 0f, 1f)));
    }

    [Fact]
    public void ABakeReplacesTheStaticObstaclesOfTheLastOne()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-3f, -3f, 3f, 3f));
        var crate = new NavObstacle(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        grid.Bake(new[] { crate });
        int revision = grid.Revision;
        Assert.False(grid.IsWalkable(Vector3.Zero));

        grid.Bake(Array.Empty<NavObstacle>());

        Assert.True(grid.IsWalkable(Vector3.Zero));
        Assert.True(grid.Revision > revision);
    }

    /// <summary>
    /// Each row spoils one value: a maximum of -10 leaves an area of no size, and a cell size of
    /// 0.001 over 20 units asks for 20,000 x 20,000 cells.
    /// </summary>
    [Theory]
    [InlineData("CellSize", 0f, 0.4f, 10f, 0.1f)]
    [InlineData("AgentRadius", 0.25f, -0.1f, 10f, 0.1f)]
    [InlineData("area", 0.25f, 0.4f, -10f, 0.1f)]
    [InlineData("StepHeight", 0.25f, 0.4f, 10f, 2.5f)]
    [InlineData("cells", 0.001f, 0.4f, 10f, 0.1f)]
    public void FaultySettingsAreRefusedWithTheirName(
        string named, float cellSize, float radius, float maximum, float stepHeight)
    {
        var settings = NavGridSettings.ForArea(-10f, -10f, maximum, maximum) with
        {
            CellSize = cellSize, AgentRadius = radius, StepHeight = stepHeight,
        };

        var error = Assert.Throws<ArgumentException>(() => new NavGrid(settings));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void AFaultyObstacleIsRefusedWithItsIndex()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-3f, -3f, 3f, 3f));
        var good = new NavObstacle(Vector3.Zero, Vector3.One);
        var inverted = new NavObstacle(Vector3.Zero, new Vector3(1f, -1f, 1f));

        // The index counts from zero: good is 0 and inverted, with its negative half height, is 1.
        var error = Assert.Throws<ArgumentException>(() => grid.Bake(new[] { good, inverted }));
        Assert.Contains("static obstacle 1", error.Message);
    }

    private static NavObstacle Box(float centreX, float halfX, float halfZ, float yawDegrees) =>
        NavObstacle.Yawed(new Vector3(centreX, 1f, 0.2f), new Vector3(halfX, 1f, halfZ), yawDegrees);
}
