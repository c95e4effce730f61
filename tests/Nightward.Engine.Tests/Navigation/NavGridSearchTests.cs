/*
 * Bakes a square floor with seeded random crates, draws pairs of walkable cells and compares
 * NavGrid.FindPath with ShortestRoutes, which floods the same cells outwards from the start. The
 * flood tells whether the end can be reached, how long the path may be at most and, for an end
 * that is cut off, which cells the path may stop in. Walkability itself is read from the grid, so
 * both sides judge the same baked floor. The seeds fix floors and queries alike, so a failure can
 * be repeated from the seed and query number in its message.
 */
using System.Numerics;
using Nightward.Engine.Navigation;

namespace Nightward.Engine.Tests.Navigation;

/// <summary>Paths on cluttered random floors against a plain breadth-first reckoning of the same cells.</summary>
public class NavGridSearchTests
{
    private const int Cells = 32;
    private const float CellSize = 0.5f;

    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(2, 0.15f)]
    [InlineData(3, 0.25f)]
    [InlineData(4, 0.3f)]
    [InlineData(5, 0.4f)]
    [InlineData(6, 0.45f)]
    public void PathsAreFoundExactlyWhenTheCellsConnectAndAreNoLongerThanTheShortestCellRoute(int seed, float clutter)
    {
        NavGrid grid = RandomFloor(seed, clutter);
        // A generator apart from the floor's own, with a seed of its own, keeps the queries
        // repeatable without replaying the numbers that placed the crates.
        var random = new Random(seed * 7919);
        // Shared by all the queries of a floor: corners left over from an earlier path would upset
        // the checks below.
        var corners = new List<Vector3>();
        for (int query = 0; query < 150; query++)
        {
            (int startX, int startZ) = RandomWalkableCell(grid, random);
            (int endX, int endZ) = RandomWalkableCell(grid, random);
            Vector3 start = grid.CellCentre(startX, startZ);
            Vector3 end = grid.CellCentre(endX, endZ);
            float[,] distance = ShortestRoutes(grid, startX, startZ);

            // True is expected even when the end is cut off, since the start cell is walkable and
            // a partial path counts; complete tells the two cases apart.
            Assert.True(grid.FindPath(start, end, corners, out bool complete));

            string where = $"seed {seed}, query {query}, from cell ({startX}, {startZ}) to ({endX}, {endZ})";
            bool connected = !float.IsPositiveInfinity(distance[endX, endZ]);
            Assert.True(connected == complete, $"{where}: connected {connected} but complete {complete}");
            AssertEveryLegIsWalkable(grid, corners, where);
            if (complete)
            {
                float shortest = distance[endX, endZ] * CellSize;
                // An upper bound, not an equality, because legs may run at any angle. Two cells
                // across and one forward cost 1 + 1.414 steps, or 1.207 units, by cells, but 1.118
                // in a straight line. The 1e-3 absorbs rounding.
                Assert.True(PathLength(corners) <= shortest + 1e-3f,
                    $"{where}: path {PathLength(corners)} is longer than the shortest cell route {shortest}");
            }
            else
            {
                // The path ends in the reachable cell nearest to the end.
                Assert.True(grid.TryGetCell(corners[^1], out int lastX, out int lastZ));
                Assert.False(float.IsPositiveInfinity(distance[lastX, lastZ]), $"{where}: the path ends in an unreachable cell");
                // Looks through all reached cells for the smallest squared distance to the end, in
                // whole cells so that the comparison is exact.
                int nearest = int.MaxValue;
                for (int z = 0; z < Cells; z++)
                {
                    for (int x = 0; x < Cells; x++)
                    {
                        if (!float.IsPositiveInfinity(distance[x, z]))
                        {
                            nearest = Math.Min(nearest, Square(x - endX) + Square(z - endZ));
                        }
                    }
                }
                // Compares distances rather than cells, because several cells can tie: offsets (3,
                // 4) and (5, 0) both give 25.
                Assert.Equal(nearest, Square(lastX - endX) + Square(lastZ - endZ));
            }
        }
    }

    private static NavGrid RandomFloor(int seed, float clutter)
    {
        var grid = new NavGrid(NavGridSettings.ForArea(0f, 0f, Cells * CellSize, Cells * CellSize) with
        {
            AgentRadius = 0f, CellSize = CellSize,
        });
        var random = new Random(seed);
        var crates = new List<NavObstacle>();
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                // One draw per cell in a fixed order, so a seed and clutter give the same floor
                // each time.
                if (random.NextSingle() < clutter)
                {
                    // Half extents of 0.4 cells stop short of the cell's edges, so with an agent
                    // radius of 0 a crate blocks its own cell alone.
                    crates.Add(new NavObstacle(
                        new Vector3((x + 0.5f) * CellSize, 0.5f, (z + 0.5f) * CellSize),
                        new Vector3(0.4f * CellSize, 0.5f, 0.4f * CellSize)));
                }
            }
        }
        grid.Bake(crates);
        return grid;
    }

    private static (int X, int Z) RandomWalkableCell(NavGrid grid, Random random)
    {
        // Draws again until a walkable cell turns up, so the floor must have at least one or this
        // would not end.
        while (true)
        {
            int x = random.Next(Cells);
            int z = random.Next(Cells);
            if (grid.IsWalkable(x, z))
            {
                return (x, z);
            }
        }
    }

    /// <summary>Dijkstra over the walkable cells with 8 neighbours, diagonals only past two open cells.</summary>
    private static float[,] ShortestRoutes(NavGrid grid, int startX, int startZ)
    {
        var distance = new float[Cells, Cells];
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                // Infinity stands for a cell not reached; the caller reads connection from it.
                distance[x, z] = float.PositiveInfinity;
            }
        }
        var queue = new PriorityQueue<(int X, int Z), float>();
        distance[startX, startZ] = 0f;
        queue.Enqueue((startX, startZ), 0f);
        while (queue.TryDequeue(out var cell, out float reached))
        {
            // The queue cannot lower a priority, so a cell is queued again when a shorter way is
            // found. The dearer entry still comes out later and is dropped here.
            if (reached > distance[cell.X, cell.Z])
            {
                continue;
            }
            for (int stepZ = -1; stepZ <= 1; stepZ++)
            {
                for (int stepX = -1; stepX <= 1; stepX++)
                {
                    int x = cell.X + stepX;
                    int z = cell.Z + stepZ;
                    // At the border x or z can be -1 or 32; IsWalkable has to answer false there,
                    // or the array access below would be out of range.
                    if ((stepX == 0 && stepZ == 0) || !grid.IsWalkable(x, z))
                    {
                        continue;
                    }
                    bool diagonal = stepX != 0 && stepZ != 0;
                    // The same corner rule as the raycast's: a diagonal step with a blocked cell
                    // on either side would be a route that no path may take.
                    if (diagonal && (!grid.IsWalkable(cell.X + stepX, cell.Z) || !grid.IsWalkable(cell.X, cell.Z + stepZ)))
                    {
                        continue;
                    }
                    float next = reached + (diagonal ? MathF.Sqrt(2f) : 1f);
                    if (next < distance[x, z])
                    {
                        distance[x, z] = next;
                        queue.Enqueue((x, z), next);
                    }
                }
            }
        }
        return distance;
    }

    private static void AssertEveryLegIsWalkable(NavGrid grid, List<Vector3> corners, string where)
    {
        // A path of a single corner has no legs and passes.
        for (int index = 1; index < corners.Count; index++)
        {
            Assert.True(grid.Raycast(corners[index - 1], corners[index]),
                $"{where}: the leg from {corners[index - 1]} to {corners[index]} crosses a blocked cell");
        }
    }

    private static float PathLength(List<Vector3> corners)
    {
        float length = 0f;
        for (int index = 1; index < corners.Count; index++)
        {
            length += Vector3.Distance(corners[index - 1], corners[index]);
        }
        return length;
    }

    private static int Square(int value) => value * value;
}
