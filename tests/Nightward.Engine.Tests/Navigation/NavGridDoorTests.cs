/*
 * Checks that a dynamic obstacle can close and open a doorway in a baked wall without a new bake.
 * Tests usually start from DoorwayStage, which bakes Walls and adds Door, and then switch or move
 * the door by its id. Walkability, paths and Revision are read around each change to see that the
 * grid follows it at once. AssertBlockedAtTheDoor covers the closed state and CrossesTheDoorway
 * the route through the open one, while WalkableCells takes whole-grid snapshots for comparison.
 */
using System.Numerics;
using Nightward.Engine.Navigation;
using static Nightward.Engine.Tests.Navigation.NavTestGeometry;

namespace Nightward.Engine.Tests.Navigation;

public class NavGridDoorTests
{
    // A wall across the stage at z = 0 with a doorway 2 wide at x = -1..1; the door panel overlaps the
    // wall's ends a little, as a real door's volume does.
    private static readonly NavObstacle[] Walls =
    {
        Wall(new Vector2(-6f, 0f), new Vector2(-1f, 0f), 0.3f),
        Wall(new Vector2(1f, 0f), new Vector2(6f, 0f), 0.3f),
    };

    private static readonly NavObstacle Door = new(new Vector3(0f, 1f, 0f), new Vector3(1.1f, 1f, 0.1f));

    [Theory]
    [InlineData(0f, -4f, 0f, 4f)]
    [InlineData(-4f, -4f, 3f, 4f)]
    [InlineData(5f, -1f, -5f, 1.5f)]
    public void TheDoorwayIsClosedWhileTheDoorIsEnabledAndOpenWhenItIsDisabled(
        float startX, float startZ, float endX, float endZ)
    {
        NavGrid grid = DoorwayStage(out int door);
        var start = new Vector3(startX, 0f, startZ);
        var end = new Vector3(endX, 0f, endZ);
        var corners = new List<Vector3>();

        AssertBlockedAtTheDoor(grid, start, end, corners);

        grid.SetObstacleEnabled(door, false);
        Assert.True(grid.FindPath(start, end, corners, out bool complete));
        Assert.True(complete);
        Assert.Equal(start, corners[0]);
        Assert.Equal(end, corners[^1]);
        Assert.True(CrossesTheDoorway(corners), $"the path {string.Join(" ", corners)} does not go through the doorway");

        // Closing the door after a full path was found shows that the earlier result does not
        // linger, in the grid or in the reused corners list.
        grid.SetObstacleEnabled(door, true);
        AssertBlockedAtTheDoor(grid, start, end, corners);
    }

    [Fact]
    public void SwitchingADoorChangesOnlyItsOwnCells()
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-6f, -6f, 6f, 6f));
        grid.Bake(Walls);
        bool[] withoutDoor = WalkableCells(grid);
        int door = grid.AddDynamicObstacle(Door);
        bool[] withDoor = WalkableCells(grid);
        Assert.NotEqual(withoutDoor, withDoor);

        grid.SetObstacleEnabled(door, false);
        Assert.Equal(withoutDoor, WalkableCells(grid));
        // Switching off a door that is already off must change nothing; if its cells were released
        // twice, cells shared with the walls could come open.
        grid.SetObstacleEnabled(door, false);
        Assert.Equal(withoutDoor, WalkableCells(grid));
        grid.SetObstacleEnabled(door, true);
        Assert.Equal(withDoor, WalkableCells(grid));

        // A re-bake keeps the enabled door.
        grid.Bake(Walls);
        Assert.Equal(withDoor, WalkableCells(grid));
    }

    [Fact]
    public void TwoOverlappingBlockersKeepTheDoorwayClosedUntilBothAreOff()
    {
        NavGrid grid = DoorwayStage(out int door);
        // The crate fills x = -0.9 to 0.9 of the doorway, leaving 0.1 on either side, and blocks
        // from the moment it is added, so opening the door alone is not enough.
        int crate = grid.AddDynamicObstacle(new NavObstacle(new Vector3(0f, 0.5f, 0.2f), new Vector3(0.9f, 0.5f, 0.5f)));
        var corners = new List<Vector3>();
        var start = new Vector3(0f, 0f, -4f);
        var end = new Vector3(0f, 0f, 4f);

        grid.SetObstacleEnabled(door, false);
        Assert.True(grid.FindPath(start, end, corners, out bool completeWithCrate));
        grid.SetObstacleEnabled(crate, false);
        Assert.True(grid.FindPath(start, end, corners, out bool completeWithNeither));

        Assert.False(completeWithCrate);
        Assert.True(completeWithNeither);
    }

    [Fact]
    public void EverySwitchRaisesTheRevisionSoAgentsCanPlanAgain()
    {
        NavGrid grid = DoorwayStage(out int door);
        int revision = grid.Revision;

        grid.SetObstacleEnabled(door, false);
        int afterOpening = grid.Revision;
        grid.SetObstacleEnabled(door, false);
        int afterNoChange = grid.Revision;
        // A disabled obstacle blocks no cells, so moving it leaves the walkable cells as they are,
        // and Revision must not rise and make agents plan again for nothing.
        grid.MoveDynamicObstacle(door, Door with { Centre = new Vector3(3f, 1f, 3f) });
        int afterMovingWhileOff = grid.Revision;

        Assert.True(afterOpening > revision);
        Assert.Equal(afterOpening, afterNoChange);
        Assert.Equal(afterOpening, afterMovingWhileOff);
        Assert.False(grid.IsObstacleEnabled(door));
    }

    [Fact]
    public void ADoorKnockedOutOfItsFrameOpensTheDoorwayAndBlocksWhereItLies()
    {
        NavGrid grid = DoorwayStage(out int door);
        var lyingPlace = new Vector3(3f, 1f, 3f);

        // The door stays enabled and takes its blocked cells along: it now covers x = 1.9 to 4.1
        // near z = 3, clear of the straight line through the doorway.
        grid.MoveDynamicObstacle(door, Door with { Centre = lyingPlace });

        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.False(grid.IsWalkable(lyingPlace));
        Assert.Equal(lyingPlace, grid.GetDynamicObstacle(door).Centre);
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), corners, out bool complete));
        Assert.True(complete);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void AnUnknownDoorIdIsRefused(int id)
    {
        NavGrid grid = DoorwayStage(out _);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => grid.SetObstacleEnabled(id, false));
        Assert.Contains($"no dynamic obstacle {id}", error.Message);
    }

    private static NavGrid DoorwayStage(out int door)
    {
        var grid = new NavGrid(NavGridSettings.ForArea(-6f, -6f, 6f, 6f));
        grid.Bake(Walls);
        door = grid.AddDynamicObstacle(Door);
        return grid;
    }

    private static void AssertBlockedAtTheDoor(NavGrid grid, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        Assert.True(grid.FindPath(start, end, corners, out bool complete));
        Assert.False(complete);
        Assert.Equal(start, corners[0]);
        // Start and corner lie on the same side of the wall when their z values have the same
        // sign; a corner on z = 0 gives a product of 0 and fails too.
        Assert.All(corners, corner => Assert.True(corner.Z * start.Z > 0f, $"{corner} is past the closed door"));
        // The agent is led to the closest it can get: up against the wall or door, straight across from the end.
        Vector3 last = corners[^1];
        // The limit is half the wall's thickness, 0.15, plus the agent's radius, 0.4, plus one
        // cell, 0.25: 0.8 in all.
        Assert.True(MathF.Abs(last.Z) < 0.15f + 0.4f + 0.25f, $"the partial path stops at {last}, short of the wall");
        Assert.InRange(last.X, end.X - 0.25f, end.X + 0.25f);
        Assert.Equal(end.Y, last.Y);
    }

    private static bool CrossesTheDoorway(IReadOnlyList<Vector3> corners)
    {
        for (int index = 1; index < corners.Count; index++)
        {
            Vector3 from = corners[index - 1];
            Vector3 to = corners[index];
            if (from.Z * to.Z < 0f)
            {
                // Interpolates x at z = 0: from x -0.5, z -1 to x 0.5, z 3 it gives -0.5 + 1 * 1 /
                // 4 = -0.25, inside the opening. The divisor cannot be zero, as the two z values
                // have opposite signs.
                float crossingX = from.X + (to.X - from.X) * (0f - from.Z) / (to.Z - from.Z);
                return MathF.Abs(crossingX) < 1f;
            }
        }
        return false;
    }

    private static bool[] WalkableCells(NavGrid grid)
    {
        var cells = new bool[grid.Width * grid.Height];
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                // Rows follow one another by z, so snapshots of the same grid line up cell by
                // cell.
                cells[z * grid.Width + x] = grid.IsWalkable(x, z);
            }
        }
        return cells;
    }
}
