namespace Nightward.Solver;

/// <summary>
/// How far each walkable cell of a <see cref="WalkMap"/> is from a goal, walking round the walls
/// (eight ways, no cutting of corners), and the way down it from any point: the shortest route.
/// </summary>
public sealed class DistanceField
{
    private static readonly (int x, int z)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly float[] distance;

    /// <summary>The field of the cells for which <paramref name="inGoal"/> holds (given a cell's centre).</summary>
    public DistanceField(WalkMap map, Func<Vector2, bool> inGoal, Vector2 goalCentre)
    {
        Map = map;
        distance = new float[map.CellCount];
        Array.Fill(distance, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        for (int cell = 0; cell < map.CellCount; cell++)
        {
            if (!map.IsWalkable(cell) || !inGoal(map.Centre(cell))) continue;
            distance[cell] = 0f;
            open.Enqueue(cell, 0f);
        }
        // A goal on no walkable cell (a key against a wall): its nearest walkable cell stands for it.
        if (open.Count == 0)
        {
            int nearest = map.NearestWalkable(goalCentre, 1.5f);
            if (nearest >= 0)
            {
                distance[nearest] = Vector2.Distance(map.Centre(nearest), goalCentre);
                open.Enqueue(nearest, distance[nearest]);
            }
        }
        float straight = map.CellSize, diagonal = map.CellSize * MathF.Sqrt(2f);
        while (open.TryDequeue(out int cell, out float reached))
        {
            if (reached > distance[cell]) continue;
            int x = cell % map.Width, z = cell / map.Width;
            foreach ((int stepX, int stepZ) in Steps)
            {
                int nextX = x + stepX, nextZ = z + stepZ;
                if (!map.IsWalkable(nextX, nextZ)) continue;
                bool slanted = stepX != 0 && stepZ != 0;
                if (slanted && (!map.IsWalkable(x + stepX, z) || !map.IsWalkable(x, z + stepZ))) continue;
                int next = nextZ * map.Width + nextX;
                float through = reached + (slanted ? diagonal : straight);
                if (through >= distance[next]) continue;
                distance[next] = through;
                open.Enqueue(next, through);
            }
        }
    }

    public WalkMap Map { get; }

    /// <summary>The distance of a cell; infinity where the goal cannot be reached.</summary>
    public float OfCell(int cell) => (uint)cell < (uint)distance.Length ? distance[cell] : float.PositiveInfinity;

    /// <summary>
    /// The distance from a floor point: its cell's, or, for a point just off the walkable cells
    /// (a body against a wall), the nearest walkable cell's plus the way to it.
    /// </summary>
    public float At(Vector2 point)
    {
        int cell = Map.CellAt(point);
        if (Map.IsWalkable(cell)) return distance[cell];
        int nearest = Map.NearestWalkable(point, 1f);
        return nearest < 0 ? float.PositiveInfinity : distance[nearest] + Vector2.Distance(Map.Centre(nearest), point);
    }

    /// <summary>The centre of the goal cell nearest <paramref name="point"/> within <paramref name="reach"/>, or null.</summary>
    public Vector2? NearestGoalCell(Vector2 point, float reach)
    {
        Vector2? nearest = null;
        float best = reach;
        int span = (int)MathF.Ceiling(reach / Map.CellSize);
        int middle = Map.CellAt(point);
        if (middle < 0) return null;
        int middleX = middle % Map.Width, middleZ = middle / Map.Width;
        for (int z = middleZ - span; z <= middleZ + span; z++)
        {
            for (int x = middleX - span; x <= middleX + span; x++)
            {
                if (!Map.IsWalkable(x, z) || distance[z * Map.Width + x] > 0f) continue;
                Vector2 centre = Map.Centre(z * Map.Width + x);
                float away = Vector2.Distance(centre, point);
                if (away > best) continue;
                best = away;
                nearest = centre;
            }
        }
        return nearest;
    }

    /// <summary>The cell centres down the field from <paramref name="start"/>, for at most <paramref name="length"/> units.</summary>
    public List<Vector2> Route(Vector2 start, float length)
    {
        var route = new List<Vector2>();
        int cell = Map.CellAt(start);
        if (!Map.IsWalkable(cell)) cell = Map.NearestWalkable(start, 1f);
        if (cell < 0 || float.IsPositiveInfinity(distance[cell])) return route;
        float walked = 0f;
        Vector2 last = start;
        while (distance[cell] > 0f && walked < length)
        {
            int x = cell % Map.Width, z = cell / Map.Width;
            int best = -1;
            float bestDistance = distance[cell];
            foreach ((int stepX, int stepZ) in Steps)
            {
                int nextX = x + stepX, nextZ = z + stepZ;
                if (!Map.IsWalkable(nextX, nextZ)) continue;
                if (stepX != 0 && stepZ != 0 && (!Map.IsWalkable(x + stepX, z) || !Map.IsWalkable(x, z + stepZ))) continue;
                int next = nextZ * Map.Width + nextX;
                if (distance[next] < bestDistance)
                {
                    bestDistance = distance[next];
                    best = next;
                }
            }
            if (best < 0) break;
            cell = best;
            Vector2 centre = Map.Centre(cell);
            walked += Vector2.Distance(last, centre);
            last = centre;
            route.Add(centre);
        }
        return route;
    }
}
