/*
 * Checks the paths NavGrid finds in static scenes: their length, their clearance from walls, and
 * how start and end are snapped to walkable ground. A typical test bakes its obstacles, calls
 * FindPath with a list that the call fills, and inspects the corners. The return value tells
 * whether there is a path at all, complete whether it reaches the destination or the point that
 * was snapped to in its place. Snapped ends inside a wall are compared with NearestWalkable and,
 * for destinations, with a search over all cells in AssertNoWalkableCellIsNearer.
 */
using System.Numerics;
using Nightward.Engine.Navigation;
using static Nightward.Engine.Tests.Navigation.NavTestGeometry;

namespace Nightward.Engine.Tests.Navigation;

public class NavGridPathTests
{
    private const float Radius = 0.4f;
    private const float CellSize = 0.25f;

    /// <summary>
    /// Turning the whole scene, walls and end points alike, keeps the true route the same while the
    /// walls meet the cells at other angles, so the result must not depend on alignment with the
    /// grid.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(217f)]
    public void APathAroundAnLShapedWallKeepsTheRadiusAndRunsNearlyTaut(float sceneYaw)
    {
        // The L: a wall along x at z = 3 from x = -2 to 6, and one along z at x = 6 down to z = -5.
        // From inside the L's bend to the far side of the first wall the short way is round its left end.
        NavObstacle[] walls =
        {
            Wall(Turn(new Vector2(-2f, 3f), sceneYaw), Turn(new Vector2(6f, 3f), sceneYaw), 0.4f),
            Wall(Turn(new Vector2(6f, 3f), sceneYaw), Turn(new Vector2(6f, -5f), sceneYaw), 0.4f),
        };
        var grid = new NavGrid(NavGridSettings.ForArea(-10f, -10f, 10f, 10f) with
        {
            AgentRadius = Radius, CellSize = CellSize,
        });
        grid.Bake(walls);
        Vector3 start = Turn(new Vector3(3f, 0f, 0f), sceneYaw);
        Vector3 end = Turn(new Vector3(0f, 0f, 6f), sceneYaw);
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(start, end, corners, out bool complete));

        Assert.True(complete);
        Assert.Equal(start, corners[0]);
        Assert.Equal(end, corners[^1]);
        // Three is the least for a path with a bend; rounding both corners of the wall's end takes
        // four, and one more is tolerated.
        Assert.InRange(corners.Count, 3, 5);
        for (int index = 1; index < corners.Count - 1; index++)
        {
            Assert.True(DistanceToNearest(corners[index], walls) >= Radius - 1e-3f,
                $"corner {index} at {corners[index]} is within the radius of a wall");
        }
        // Corners alone would miss a segment that cuts across a wall, so points are sampled along
        // the line; 0.25 * 0.71 is about 0.18, which leaves a least clearance of about 0.22.
        foreach (Vector3 point in Samples(corners, 0.05f))
        {
            // Between corners the line may graze a wall by less than the cell's half diagonal.
            Assert.True(DistanceToNearest(point, walls) >= Radius - CellSize * 0.71f,
                $"the path passes {point}, too close to a wall");
        }
        // The route rounds the first wall's left end, not the long way past the second wall.
        Assert.Contains(corners, corner => Turn(corner, -sceneYaw).X < -2f);
        // A taut string round the end of the wall, grown by the radius, is no longer than this.
        float tautLength =
            Vector2.Distance(new Vector2(3f, 0f), new Vector2(-2f - Radius, 3f - 0.2f - Radius)) +
            (0.4f + 2f * Radius) +
            Vector2.Distance(new Vector2(-2f - Radius, 3f + 0.2f + Radius), new Vector2(0f, 6f));
        // The taut route is about 5.91 + 1.2 + 3.39 = 10.50, so up to about 11.03 passes; the
        // lower bound is the straight line through the wall, about 6.71.
        Assert.InRange(Length(corners), Vector3.Distance(start, end), tautLength * 1.05f);
    }

    [Theory]
    [InlineData(-8f, 0f, -8f, 8f, 0f, 8f)]
    [InlineData(-8.3f, 0f, 2.1f, 7.7f, 0f, -5.9f)]
    [InlineData(0f, 0f, -9f, 0.1f, 0f, 9f)]
    [InlineData(-5f, 0.5f, 0.3f, 5f, 1.2f, 0.3f)]
    public void StraightAcrossAnOpenRoomIsJustStartAndEnd(
        float startX, float startY, float startZ, float endX, float endY, float endZ)
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-11f, -11f, 11f, 11f));
        grid.Bake(new[]
        {
            Wall(new Vector2(-10f, -10f), new Vector2(10f, -10f), 0.3f),
            Wall(new Vector2(10f, -10f), new Vector2(10f, 10f), 0.3f),
            Wall(new Vector2(10f, 10f), new Vector2(-10f, 10f), 0.3f),
            Wall(new Vector2(-10f, 10f), new Vector2(-10f, -10f), 0.3f),
        });
        var start = new Vector3(startX, startY, startZ);
        var end = new Vector3(endX, endY, endZ);
        // The stray point must be gone afterwards: FindPath replaces the list's contents and does
        // not append to them.
        var corners = new List<Vector3> { new(99f, 99f, 99f) };

        Assert.True(grid.FindPath(start, end, corners, out bool complete));

        Assert.True(complete);
        Assert.Equal(new[] { start, end }, corners);
    }

    /// <summary>
    /// Grown by the radius, the pillar's faces move from 1 to 1.4, which is where the expected
    /// values come from. For (-0.7, 0.6) the way out is 0.7 through -x but 0.8 through +z, so -x
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.1f, 1.4f, 0.1f)] // nearest to the +x face
    [InlineData(0.1f, -0.9f, 0.1f, -1.4f)] // nearest to the -z face
    [InlineData(-0.7f, 0.6f, -1.4f, 0.6f)] // the -x face is nearer than the +z one
    [InlineData(0.95f, 0.95f, 1.4f, 1.4f)] // beyond the corner
    public void ADestinationInsideAWallSnapsToTheNearestWalkablePoint(
        float endX, float endZ, float expectedX, float expectedZ)
    {
        // A 2 x 2 pillar at the centre; the agent comes from the far -x -z corner.
        var grid = new NavGrid(NavGridSettings.ForArea(-5f, -5f, 5f, 5f) with { AgentRadius = Radius, CellSize = CellSize });
        grid.Bake(new[] { new NavObstacle(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f)) });
        var end = new Vector3(endX, 0.7f, endZ);
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-4f, 0f, -4f), end, corners, out bool complete));

        Vector3 last = corners[^1];
        // The requested point itself cannot be reached, yet complete is true: the path counts as
        // whole once it reaches the snapped end.
        Assert.True(complete);
        Assert.True(grid.IsWalkable(last), $"the snapped end {last} is not walkable");
        Assert.Equal(0.7f, last.Y);
        // Whole cells are blocked, so the snap need not hit 1.4 exactly: beside the +x face, the
        // column centred on 1.375 is blocked and the next one starts at 1.5, 0.1 further out.
        Assert.True(Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(expectedX, expectedZ)) < CellSize,
            $"the end snapped to {last}, expected near ({expectedX}, {expectedZ})");
        Assert.Equal(last, grid.NearestWalkable(end));
        AssertNoWalkableCellIsNearer(grid, end, last);
    }

    [Fact]
    public void AStartInsideAWallSnapsOutOfIt()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-5f, -5f, 5f, 5f) with { AgentRadius = Radius, CellSize = CellSize });
        grid.Bake(new[] { new NavObstacle(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f)) });
        // The +z side is 0.55 away and the +x side 1.2, so the start leaves through +z even though
        // the destination lies towards -z.
        var start = new Vector3(0.2f, 0f, 0.85f);
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(start, new Vector3(3f, 0f, -4f), corners, out bool complete));

        Assert.True(complete);
        Assert.True(grid.IsWalkable(corners[0]));
        Assert.InRange(corners[0].Z, 1.4f - CellSize, 1.4f + CellSize);
        Assert.Equal(grid.NearestWalkable(start), corners[0]);
    }

    [Fact]
    public void AWalkablePointIsItsOwnNearestWalkablePoint()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-5f, -5f, 5f, 5f));
        grid.Bake(new[] { new NavObstacle(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f)) });
        // Off-centre coordinates would reveal any snapping to a cell's centre.
        var point = new Vector3(2.013f, 0.3f, -1.777f);

        Assert.Equal(point, grid.NearestWalkable(point));
    }

    [Fact]
    public void PointsOutsideTheGridSnapOntoItsEdge()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-5f, -5f, 5f, 5f));
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-9f, 0f, 0f), new Vector3(3.1f, 0f, 12f), corners, out bool complete));

        Assert.True(complete);
        Assert.InRange(corners[0].X, -5f, -4.99f);
        Assert.InRange(corners[^1].Z, 4.99f, 5f);
        // Only the coordinate outside the area is pulled in; x = 3.1 was within range and stays as
        // it was.
        Assert.Equal(3.1f, corners[^1].X);
    }

    [Fact]
    public void DiagonalStepsDoNotSlipBetweenTwoCellsBlockedCornerToCorner()
    {
        // Two crates touching corner to corner wall off the lower left from the upper right; the rest of
        // each side is closed by walls along the diagonal's line.
        var settings = NavGridSettings.ForArea(0f, 0f, 4f, 4f) with { AgentRadius = 0f, CellSize = 1f };
        var grid = new NavGrid(settings);
        // The crates sit in the four cells whose centres satisfy x + z = 4. A diagonal step from
        // the cell at (1.5, 1.5) to the one at (2.5, 2.5) would squeeze between two of them, and
        // even an agent of radius 0 must not take it.
        grid.Bake(new[]
        {
            new NavObstacle(new Vector3(2.5f, 1f, 1.5f), new Vector3(0.45f, 1f, 0.45f)),
            new NavObstacle(new Vector3(1.5f, 1f, 2.5f), new Vector3(0.45f, 1f, 0.45f)),
            new NavObstacle(new Vector3(3.5f, 1f, 0.5f), new Vector3(0.45f, 1f, 0.45f)),
            new NavObstacle(new Vector3(0.5f, 1f, 3.5f), new Vector3(0.45f, 1f, 0.45f)),
        });
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(3.5f, 0f, 3.5f), corners, out bool complete));

        Assert.False(complete);
        foreach (Vector3 corner in corners)
        {
            Assert.True(corner.X + corner.Z < 4f, $"the partial path reaches {corner}, across the closed diagonal");
        }
    }

    [Fact]
    public void WithNoWalkableCellThereIsNoPath()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-2f, -2f, 2f, 2f));
        grid.Bake(new[] { new NavObstacle(new Vector3(0f, 1f, 0f), new Vector3(5f, 1f, 5f)) });
        var corners = new List<Vector3> { Vector3.One };

        Assert.False(grid.FindPath(new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, 1f), corners, out bool complete));

        Assert.False(complete);
        Assert.Empty(corners);
        // The same failure is a false return here but an exception from NearestWalkable, so code
        // that cannot rule it out needs the Try form.
        Assert.False(grid.TryFindNearestWalkable(Vector3.Zero, out _));
        var error = Assert.Throws<InvalidOperationException>(() => grid.NearestWalkable(Vector3.Zero));
        Assert.Contains("no cell", error.Message);
    }

    [Fact]
    public void AQueryWithAPointThatIsNotANumberIsRefused()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-2f, -2f, 2f, 2f));

        var error = Assert.Throws<ArgumentException>(() =>
            grid.FindPath(Vector3.Zero, new Vector3(float.NaN, 0f, 1f), new List<Vector3>()));
        Assert.Contains("FindPath: end", error.Message);
    }

    private static void AssertNoWalkableCellIsNearer(NavGrid grid, Vector3 point, Vector3 snapped)
    {
        float snappedDistance = Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(snapped.X, snapped.Z));
        float half = grid.CellSize * 0.5f;
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z))
                {
                    continue;
                }
                Vector3 centre = grid.CellCentre(x, z);
                // Measures to the cell's square, not its centre: for the point (0.8, 0.1) and the
                // cell centred on (1.625, 0.125) the gaps are 0.825 - 0.125 = 0.7 and 0, so the
                // distance is 0.7.
                float outsideX = MathF.Max(MathF.Abs(point.X - centre.X) - half, 0f);
                float outsideZ = MathF.Max(MathF.Abs(point.Z - centre.Z) - half, 0f);
                float distance = MathF.Sqrt(outsideX * outsideX + outsideZ * outsideZ);
                // A hundredth of a cell is allowed for rounding and for a snapped point that lies
                // just inside the cell's edge.
                Assert.True(distance >= snappedDistance - 1e-2f * grid.CellSize,
                    $"walkable cell ({x}, {z}) is {distance} from {point}, nearer than the snapped {snapped} ({snappedDistance})");
            }
        }
    }
}
