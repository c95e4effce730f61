using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nightward.Engine.Navigation;

/// <summary>
/// Shortest routes over a <see cref="NavGrid"/>'s cells (8 neighbours, no diagonal step past a blocked
/// cell) by jump point search, then string pulling: from each corner the path runs straight to the
/// furthest route cell it can see, and each corner is then drawn tight against the wall it turns round.
/// All working memory is sized once for the grid; generation counters stand in for clearing it.
/// </summary>
internal sealed class NavPathfinder
{
    private const float DiagonalCost = 1.41421356f;
    // Slightly overweighting the estimate makes the search prefer cells nearer the goal among equals,
    // which keeps it from widening over open floor; routes come out at most 0.01 % longer.
    private const float EstimateWeight = 1.0001f;
    private const int TighteningSteps = 5;

    private readonly NavGrid grid;
    private readonly int stride;
    private readonly float[] costFromStart;
    private readonly int[] cameFrom;
    private readonly int[] seenGeneration;
    private readonly int[] closedGeneration;
    private readonly int[] route;
    private readonly int[] jumpPoints;
    private readonly NavOpenList openList;
    private readonly NavBlockedBits bits;
    private readonly int[] blocked;
    private int generation;
    private int goal;
    private int goalX;
    private int goalZ;
    private int nearestCell;
    private int nearestVia;
    private int nearestBend;
    private int nearestDistanceSquared;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        stride = grid.Stride;
        blocked = grid.BlockCounts;
        bits = grid.BlockedBits;
        int cellCount = grid.BlockCounts.Length;
        costFromStart = new float[cellCount];
        cameFrom = new int[cellCount];
        seenGeneration = new int[cellCount];
        closedGeneration = new int[cellCount];
        route = new int[cellCount];
        jumpPoints = new int[cellCount];
        openList = new NavOpenList(cellCount);
    }

    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        if (!grid.TryFindNearestWalkableCell(start, out int startCell) ||
            !grid.TryFindNearestWalkableCell(end, out int endCell))
        {
            return false;
        }
        Vector3 startPoint = grid.ClosestPointInCell(startCell, start);
        Vector3 endPoint = grid.ClosestPointInCell(endCell, end);
        if (startCell == endCell || grid.Raycast(startPoint, endPoint))
        {
            corners.Add(startPoint);
            corners.Add(endPoint);
            complete = true;
            return true;
        }

        complete = Search(startCell, endCell);
        if (!complete)
        {
            endPoint = grid.ClosestPointInCell(nearestCell, endPoint);
        }
        int routeLength = TraceRoute(endCell, complete);
        PullString(startPoint, endPoint, routeLength, corners);
        return true;
    }

    /// <summary>
    /// Jump point search: from each expanded cell, scan straight and diagonal lines and queue only the cells
    /// where an optimal path may turn. Finds the same path lengths as A* over every cell, with far fewer
    /// cells in the open list. Returns the goal when it is reached; otherwise writes the reached cell nearest
    /// to it as the route's end.
    /// </summary>
    private bool Search(int startCell, int goalCell)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(seenGeneration);
            Array.Clear(closedGeneration);
            generation = 1;
        }
        goal = goalCell;
        goalX = goalCell % stride;
        goalZ = goalCell / stride;

        openList.Clear();
        seenGeneration[startCell] = generation;
        costFromStart[startCell] = 0f;
        cameFrom[startCell] = -1;
        openList.Push(startCell, Estimate(startCell % stride, startCell / stride));
        nearestCell = startCell;
        nearestVia = -1;
        nearestBend = -1;
        nearestDistanceSquared = int.MaxValue;
        Track(startCell, startCell % stride, startCell / stride, -1, -1);

        while (openList.Count > 0)
        {
            int cell = openList.Pop();
            if (cell == goalCell)
            {
                return true;
            }
            closedGeneration[cell] = generation;
            int x = cell % stride;
            int z = cell / stride;
            int parent = cameFrom[cell];
            if (parent < 0)
            {
                for (int directionZ = -1; directionZ <= 1; directionZ++)
                {
                    for (int directionX = -1; directionX <= 1; directionX++)
                    {
                        if (directionX != 0 || directionZ != 0)
                        {
                            Explore(cell, x, z, directionX, directionZ);
                        }
                    }
                }
                continue;
            }
            int stepX = Math.Sign(x - parent % stride);
            int stepZ = Math.Sign(z - parent / stride);
            if (stepX != 0 && stepZ != 0)
            {
                Explore(cell, x, z, stepX, 0);
                Explore(cell, x, z, 0, stepZ);
                Explore(cell, x, z, stepX, stepZ);
            }
            else if (stepX != 0)
            {
                Explore(cell, x, z, stepX, 0);
                // A side is worth turning to only where the cell behind it is blocked; elsewhere a
                // diagonal step from behind gets there as cheaply.
                if (blocked[cell - stepX + stride] != 0)
                {
                    Explore(cell, x, z, 0, 1);
                    Explore(cell, x, z, stepX, 1);
                }
                if (blocked[cell - stepX - stride] != 0)
                {
                    Explore(cell, x, z, 0, -1);
                    Explore(cell, x, z, stepX, -1);
                }
            }
            else
            {
                Explore(cell, x, z, 0, stepZ);
                if (blocked[cell - stepZ * stride + 1] != 0)
                {
                    Explore(cell, x, z, 1, 0);
                    Explore(cell, x, z, 1, stepZ);
                }
                if (blocked[cell - stepZ * stride - 1] != 0)
                {
                    Explore(cell, x, z, -1, 0);
                    Explore(cell, x, z, -1, stepZ);
                }
            }
        }
        return false;
    }

    private void Explore(int cell, int x, int z, int stepX, int stepZ)
    {
        int jumpPoint;
        int steps;
        float stepCost;
        if (stepX != 0 && stepZ != 0)
        {
            jumpPoint = JumpDiagonally(cell, x, z, stepX, stepZ, out steps);
            stepCost = DiagonalCost;
        }
        else
        {
            jumpPoint = JumpStraight(cell, x, z, stepX, stepZ, cell, -1, out steps);
            stepCost = 1f;
        }
        if (jumpPoint < 0 || closedGeneration[jumpPoint] == generation)
        {
            return;
        }
        float cost = costFromStart[cell] + steps * stepCost;
        if (seenGeneration[jumpPoint] != generation)
        {
            seenGeneration[jumpPoint] = generation;
            costFromStart[jumpPoint] = cost;
            cameFrom[jumpPoint] = cell;
            openList.Push(jumpPoint, cost + Estimate(x + steps * stepX, z + steps * stepZ));
        }
        else if (cost < costFromStart[jumpPoint])
        {
            costFromStart[jumpPoint] = cost;
            cameFrom[jumpPoint] = cell;
            openList.Lower(jumpPoint, cost + Estimate(x + steps * stepX, z + steps * stepZ));
        }
    }

    /// <summary>
    /// Scans from <paramref name="cell"/> along x or z until a wall (returns -1), the goal, or a cell with a
    /// forced neighbour: a side cell that is open while the one behind it is blocked, so no diagonal step
    /// reaches it more cheaply. <paramref name="via"/> and <paramref name="bend"/> say how the scanned cells
    /// are reached, for the nearest-cell record.
    /// </summary>
    private int JumpStraight(int cell, int x, int z, int stepX, int stepZ, int via, int bend, out int steps)
    {
        int openSteps;
        if (stepX != 0)
        {
            steps = bits.ScanRow(z, x, stepX, z == goalZ ? goalX : -1, out openSteps);
            if (openSteps > 0)
            {
                // The scanned cell nearest the goal is where the goal's column meets the scanned run.
                int lastX = x + stepX * openSteps;
                int nearestX = Math.Clamp(goalX, Math.Min(x + stepX, lastX), Math.Max(x + stepX, lastX));
                Track(cell + (nearestX - x), nearestX, z, via, bend);
            }
            return steps >= 0 ? cell + steps * stepX : -1;
        }
        steps = bits.ScanColumn(x, z, stepZ, x == goalX ? goalZ : -1, out openSteps);
        if (openSteps > 0)
        {
            int lastZ = z + stepZ * openSteps;
            int nearestZ = Math.Clamp(goalZ, Math.Min(z + stepZ, lastZ), Math.Max(z + stepZ, lastZ));
            Track(cell + (nearestZ - z) * stride, x, nearestZ, via, bend);
        }
        return steps >= 0 ? cell + steps * stepZ * stride : -1;
    }

    /// <summary>Walks diagonally (never past a blocked cell beside the step) until a wall, the goal, or a
    /// cell from which a straight scan along either of the step's axes finds a jump point.</summary>
    private int JumpDiagonally(int cell, int x, int z, int stepX, int stepZ, out int steps)
    {
        int via = cell;
        int rowStep = stepZ * stride;
        int[] blocks = blocked;
        steps = 0;
        while (true)
        {
            if (blocks[cell + stepX] != 0 || blocks[cell + rowStep] != 0)
            {
                return -1;
            }
            cell += stepX + rowStep;
            x += stepX;
            z += stepZ;
            steps++;
            if (blocks[cell] != 0)
            {
                return -1;
            }
            Track(cell, x, z, via, -1);
            if (cell == goal ||
                JumpStraight(cell, x, z, stepX, 0, via, cell, out _) >= 0 ||
                JumpStraight(cell, x, z, 0, stepZ, via, cell, out _) >= 0)
            {
                return cell;
            }
        }
    }

    /// <summary>Keeps the scanned cell nearest to the goal, with the expanded cell it was scanned from and,
    /// for a straight scan off a diagonal one, the diagonal cell it bent at.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Track(int cell, int x, int z, int via, int bend)
    {
        int offX = x - goalX;
        int offZ = z - goalZ;
        int distanceSquared = offX * offX + offZ * offZ;
        if (distanceSquared < nearestDistanceSquared)
        {
            nearestDistanceSquared = distanceSquared;
            nearestCell = cell;
            nearestVia = via;
            nearestBend = bend;
        }
    }

    /// <summary>Octile distance to the goal: diagonal steps while both axes differ, straight after.</summary>
    private float Estimate(int x, int z)
    {
        int distanceX = Math.Abs(x - goalX);
        int distanceZ = Math.Abs(z - goalZ);
        int shorter = Math.Min(distanceX, distanceZ);
        return EstimateWeight * (distanceX + distanceZ + (DiagonalCost - 2f) * shorter);
    }

    /// <summary>Writes every cell from the start to the goal (or, for a partial route, to the nearest cell)
    /// into <see cref="route"/>, filling in the straight runs between jump points; returns the count.</summary>
    private int TraceRoute(int goalCell, bool complete)
    {
        int jumpCount = 0;
        if (!complete && nearestVia >= 0)
        {
            jumpPoints[jumpCount++] = nearestCell;
            if (nearestBend >= 0)
            {
                jumpPoints[jumpCount++] = nearestBend;
            }
        }
        int last = complete ? goalCell : nearestVia >= 0 ? nearestVia : nearestCell;
        for (int cell = last; cell >= 0; cell = cameFrom[cell])
        {
            jumpPoints[jumpCount++] = cell;
        }

        int count = 0;
        route[count++] = jumpPoints[jumpCount - 1];
        for (int index = jumpCount - 2; index >= 0; index--)
        {
            int from = jumpPoints[index + 1];
            int to = jumpPoints[index];
            int offX = to % stride - from % stride;
            int offZ = to / stride - from / stride;
            int step = Math.Sign(offX) + Math.Sign(offZ) * stride;
            int steps = Math.Max(Math.Abs(offX), Math.Abs(offZ));
            for (int cell = from + step; steps > 0; cell += step, steps--)
            {
                route[count++] = cell;
            }
        }
        return count;
    }

    /// <summary>
    /// The points are the start, the route's cell centres and the end; each sees the next. From each corner
    /// the path runs to the furthest point in sight (found by doubling, then halving, the look-ahead); then
    /// each corner is drawn towards the line between its neighbours as far as cell centres in sight allow.
    /// </summary>
    private void PullString(Vector3 startPoint, Vector3 endPoint, int routeLength, List<Vector3> corners)
    {
        int last = routeLength + 1;
        corners.Add(startPoint);
        int anchor = 0;
        Vector3 anchorPoint = startPoint;
        while (anchor < last)
        {
            int seen = anchor + 1;
            int lookAhead = 1;
            while (seen < last)
            {
                int probe = Math.Min(seen + lookAhead, last);
                if (grid.Raycast(anchorPoint, PointAt(probe, routeLength, endPoint)))
                {
                    seen = probe;
                    lookAhead *= 2;
                    continue;
                }
                int hidden = probe;
                while (hidden - seen > 1)
                {
                    int middle = (seen + hidden) >> 1;
                    if (grid.Raycast(anchorPoint, PointAt(middle, routeLength, endPoint)))
                    {
                        seen = middle;
                    }
                    else
                    {
                        hidden = middle;
                    }
                }
                break;
            }
            anchorPoint = PointAt(seen, routeLength, endPoint);
            corners.Add(anchorPoint);
            anchor = seen;
        }
        Tighten(corners);
    }

    /// <summary>Drops corners whose neighbours see each other, and moves the others to the cell centre
    /// nearest the straight line between their neighbours that still sees both.</summary>
    private void Tighten(List<Vector3> corners)
    {
        int index = 1;
        while (index < corners.Count - 1)
        {
            Vector3 previous = corners[index - 1];
            Vector3 next = corners[index + 1];
            if (grid.Raycast(previous, next))
            {
                corners.RemoveAt(index);
                continue;
            }
            Vector3 corner = corners[index];
            Vector3 line = next - previous;
            float along = Math.Clamp(
                ((corner.X - previous.X) * line.X + (corner.Z - previous.Z) * line.Z) /
                MathF.Max(line.X * line.X + line.Z * line.Z, 1e-12f), 0f, 1f);
            Vector3 foot = previous + along * line;
            float reached = 0f;
            float missed = 1f;
            for (int step = 0; step < TighteningSteps; step++)
            {
                float middle = 0.5f * (reached + missed);
                if (TryCellCentre(VectorMath.LerpUnclamped(corner, foot, middle), corner.Y, out Vector3 candidate) &&
                    grid.Raycast(previous, candidate) && grid.Raycast(candidate, next))
                {
                    reached = middle;
                    corners[index] = candidate;
                }
                else
                {
                    missed = middle;
                }
            }
            index++;
        }
    }

    private bool TryCellCentre(Vector3 point, float y, out Vector3 centre)
    {
        if (grid.TryGetCell(point, out int x, out int z) && grid.IsWalkable(x, z))
        {
            centre = grid.CentreOfCell(grid.CellIndex(x, z), y);
            return true;
        }
        centre = point;
        return false;
    }

    private Vector3 PointAt(int index, int routeLength, Vector3 endPoint) =>
        index > routeLength ? endPoint : grid.CentreOfCell(route[index - 1], endPoint.Y);
}
