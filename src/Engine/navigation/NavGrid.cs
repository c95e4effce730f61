using System.Numerics;

namespace Nightward.Engine.Navigation;

/// <summary>
/// A fine walkable grid over a stage's floor in x-z, baked from static obstacle boxes, with door-like
/// dynamic obstacles that block and unblock their own cells without a re-bake, and the queries agents
/// need: paths, straight walkable lines, nearest walkable points. One query at a time (main thread).
/// </summary>
/// <remarks>
/// The area's edge is not a wall: the radius is kept only off obstacles, so a stage brings its own outer
/// walls. Every cell keeps a count of the obstacles that block it (static and enabled dynamic ones); a cell is
/// walkable while its count is 0. A ring of always-blocked cells around the area keeps the searches free
/// of bounds checks.
/// </remarks>
public sealed class NavGrid
{
    private readonly int[] blockCount;
    private readonly NavBlockedBits blockedBits;
    private readonly float inverseCellSize;
    private readonly List<NavObstacle> dynamicObstacles = new();
    private readonly List<bool> dynamicObstacleEnabled = new();
    private NavPathfinder? pathfinder;

    public NavGrid(NavGridSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Settings = settings;
        Width = (int)Math.Ceiling((settings.MaximumX - settings.MinimumX) / (double)settings.CellSize);
        Height = (int)Math.Ceiling((settings.MaximumZ - settings.MinimumZ) / (double)settings.CellSize);
        Stride = Width + 2;
        inverseCellSize = 1f / settings.CellSize;
        blockCount = new int[Stride * (Height + 2)];
        blockedBits = new NavBlockedBits(Stride, Height + 2);
        BlockBorder();
    }

    public NavGridSettings Settings { get; }

    /// <summary>Number of cells along x.</summary>
    public int Width { get; }

    /// <summary>Number of cells along z.</summary>
    public int Height { get; }

    public float CellSize => Settings.CellSize;

    /// <summary>Goes up whenever the walkable cells change (bake, a dynamic obstacle enabled, disabled or
    /// moved), so an agent knows its path may be out of date.</summary>
    public int Revision { get; private set; }

    public int DynamicObstacleCount => dynamicObstacles.Count;

    /// <summary>Rasterises the static obstacles; replaces those of an earlier bake and keeps the dynamic ones.</summary>
    public void Bake(IReadOnlyList<NavObstacle> staticObstacles)
    {
        ArgumentNullException.ThrowIfNull(staticObstacles);
        for (int index = 0; index < staticObstacles.Count; index++)
        {
            Validate(staticObstacles[index], "static obstacle", index);
        }
        Array.Clear(blockCount);
        blockedBits.Clear();
        BlockBorder();
        for (int index = 0; index < staticObstacles.Count; index++)
        {
            Rasterise(staticObstacles[index], +1);
        }
        for (int id = 0; id < dynamicObstacles.Count; id++)
        {
            if (dynamicObstacleEnabled[id])
            {
                Rasterise(dynamicObstacles[id], +1);
            }
        }
        Revision++;
    }

    /// <summary>Adds a blocker that can be switched on and off later (a door's volume); returns its id.</summary>
    public int AddDynamicObstacle(NavObstacle obstacle, bool enabled = true)
    {
        int id = dynamicObstacles.Count;
        Validate(obstacle, "dynamic obstacle", id);
        dynamicObstacles.Add(obstacle);
        dynamicObstacleEnabled.Add(enabled);
        if (enabled)
        {
            Rasterise(obstacle, +1);
            Revision++;
        }
        return id;
    }

    /// <summary>An enabled obstacle blocks its cells; a disabled one leaves them to whatever else covers them.</summary>
    public void SetObstacleEnabled(int id, bool enabled)
    {
        CheckDynamicObstacleId(id);
        if (dynamicObstacleEnabled[id] == enabled)
        {
            return;
        }
        dynamicObstacleEnabled[id] = enabled;
        Rasterise(dynamicObstacles[id], enabled ? +1 : -1);
        Revision++;
    }

    public bool IsObstacleEnabled(int id)
    {
        CheckDynamicObstacleId(id);
        return dynamicObstacleEnabled[id];
    }

    public NavObstacle GetDynamicObstacle(int id)
    {
        CheckDynamicObstacleId(id);
        return dynamicObstacles[id];
    }

    /// <summary>Puts a dynamic obstacle somewhere else (a door knocked loose); only its old and new cells change.</summary>
    public void MoveDynamicObstacle(int id, NavObstacle obstacle)
    {
        CheckDynamicObstacleId(id);
        Validate(obstacle, "dynamic obstacle", id);
        if (dynamicObstacleEnabled[id])
        {
            Rasterise(dynamicObstacles[id], -1);
            Rasterise(obstacle, +1);
            Revision++;
        }
        dynamicObstacles[id] = obstacle;
    }

    public bool IsWalkable(int x, int z) =>
        (uint)x < (uint)Width && (uint)z < (uint)Height && blockCount[CellIndex(x, z)] == 0;

    public bool IsWalkable(Vector3 point) => TryGetCell(point, out int x, out int z) && blockCount[CellIndex(x, z)] == 0;

    /// <summary>The cell that holds <paramref name="point"/>; false outside the grid's area.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - Settings.MinimumX) * inverseCellSize);
        z = (int)MathF.Floor((point.Z - Settings.MinimumZ) * inverseCellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Height;
    }

    /// <summary>Centre of cell (x, z) at floor height.</summary>
    public Vector3 CellCentre(int x, int z) => new(
        Settings.MinimumX + (x + 0.5f) * Settings.CellSize,
        Settings.FloorY,
        Settings.MinimumZ + (z + 0.5f) * Settings.CellSize);

    /// <summary>The point itself when it is walkable, else the nearest point of the walkable area, at the
    /// point's own height.</summary>
    /// <exception cref="InvalidOperationException">No cell of the grid is walkable.</exception>
    public Vector3 NearestWalkable(Vector3 point)
    {
        RequireFinite(point, nameof(NearestWalkable), nameof(point));
        if (!TryFindNearestWalkable(point, out Vector3 nearest))
        {
            throw new InvalidOperationException(
                $"NavGrid.NearestWalkable({point}): no cell of the {Width} x {Height} grid is walkable.");
        }
        return nearest;
    }

    /// <summary>As <see cref="NearestWalkable"/>; false when no cell is walkable.</summary>
    public bool TryFindNearestWalkable(Vector3 point, out Vector3 nearest)
    {
        RequireFinite(point, nameof(TryFindNearestWalkable), nameof(point));
        if (!TryFindNearestWalkableCell(point, out int cell))
        {
            nearest = point;
            return false;
        }
        nearest = ClosestPointInCell(cell, point);
        return true;
    }

    /// <summary>True when the straight line from <paramref name="from"/> to <paramref name="to"/> stays on
    /// walkable cells all the way (heights ignored). A line through the exact corner of two cells needs both
    /// cells beside the corner walkable, as a path step does.</summary>
    public bool Raycast(Vector3 from, Vector3 to)
    {
        float startX = (from.X - Settings.MinimumX) * inverseCellSize;
        float startZ = (from.Z - Settings.MinimumZ) * inverseCellSize;
        float endX = (to.X - Settings.MinimumX) * inverseCellSize;
        float endZ = (to.Z - Settings.MinimumZ) * inverseCellSize;
        int x = (int)MathF.Floor(startX);
        int z = (int)MathF.Floor(startZ);
        int lastX = (int)MathF.Floor(endX);
        int lastZ = (int)MathF.Floor(endZ);
        if (!IsWalkable(x, z) || !IsWalkable(lastX, lastZ))
        {
            return false;
        }
        float deltaX = endX - startX;
        float deltaZ = endZ - startZ;
        int stepX = lastX > x ? 1 : lastX < x ? -1 : 0;
        int stepZ = lastZ > z ? 1 : lastZ < z ? -1 : 0;
        int stepIndexX = stepX;
        int stepIndexZ = stepZ * Stride;
        int index = CellIndex(x, z);
        while (x != lastX || z != lastZ)
        {
            if (x == lastX)
            {
                z += stepZ;
                index += stepIndexZ;
            }
            else if (z == lastZ)
            {
                x += stepX;
                index += stepIndexX;
            }
            else
            {
                // Fraction of the line at which it leaves the current cell through its x and its z side.
                float exitX = ((stepX > 0 ? x + 1 : x) - startX) / deltaX;
                float exitZ = ((stepZ > 0 ? z + 1 : z) - startZ) / deltaZ;
                float difference = exitX - exitZ;
                if (MathF.Abs(difference) <= 1e-5f)
                {
                    if (blockCount[index + stepIndexX] != 0 || blockCount[index + stepIndexZ] != 0)
                    {
                        return false;
                    }
                    x += stepX;
                    z += stepZ;
                    index += stepIndexX + stepIndexZ;
                }
                else if (difference < 0f)
                {
                    x += stepX;
                    index += stepIndexX;
                }
                else
                {
                    z += stepZ;
                    index += stepIndexZ;
                }
            }
            if (blockCount[index] != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Finds a walking path and writes its corners: the start first (snapped onto the walkable area when
    /// it lies off it), the end last at the end's height, the turns in between at the end's height too.
    /// When the end cannot be reached (a closed door, a sealed room), the path leads to the reachable point
    /// closest to the end, as an agent wants, and <paramref name="complete"/> is false.
    /// Returns false, with no corners, only when the grid has no walkable cell at all.
    /// Free of allocation once <paramref name="corners"/> has grown to the path's size.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out bool complete)
    {
        ArgumentNullException.ThrowIfNull(corners);
        RequireFinite(start, nameof(FindPath), nameof(start));
        RequireFinite(end, nameof(FindPath), nameof(end));
        MakeSearchRoom();
        return pathfinder!.FindPath(start, end, corners, out complete);
    }

    /// <summary>Makes the path search's working arrays now, if not made yet; the first search makes them otherwise.</summary>
    public void MakeSearchRoom() => pathfinder ??= new NavPathfinder(this);

    /// <summary>As the overload with <c>complete</c>; true for a partial path as well.</summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners) => FindPath(start, end, corners, out _);

    /// <summary>Row length of the padded cell array (Width plus the blocked ring on both sides).</summary>
    internal int Stride { get; }

    /// <summary>Blocking counts over the padded array; 0 means walkable.</summary>
    internal int[] BlockCounts => blockCount;

    /// <summary>The same cells as bits, blocked or not, by rows and columns of the padded array.</summary>
    internal NavBlockedBits BlockedBits => blockedBits;

    internal int CellIndex(int x, int z) => (z + 1) * Stride + x + 1;

    internal Vector3 CentreOfCell(int cell, float y) => new(
        Settings.MinimumX + (cell % Stride - 0.5f) * Settings.CellSize,
        y,
        Settings.MinimumZ + (cell / Stride - 0.5f) * Settings.CellSize);

    /// <summary>The point of the cell nearest to <paramref name="point"/>, just inside its edges; the point
    /// itself when it lies in the cell.</summary>
    internal Vector3 ClosestPointInCell(int cell, Vector3 point)
    {
        float size = Settings.CellSize;
        float left = Settings.MinimumX + (cell % Stride - 1) * size;
        float back = Settings.MinimumZ + (cell / Stride - 1) * size;
        if (TryGetCell(point, out int x, out int z) && CellIndex(x, z) == cell)
        {
            return point;
        }
        float inset = size * 1e-3f;
        return new Vector3(
            Math.Clamp(point.X, left + inset, left + size - inset),
            point.Y,
            Math.Clamp(point.Z, back + inset, back + size - inset));
    }

    /// <summary>The walkable cell nearest to the point (by distance to the cell's square), searched in
    /// growing rings around the point's cell.</summary>
    internal bool TryFindNearestWalkableCell(Vector3 point, out int nearestCell)
    {
        if (TryGetCell(point, out int ownX, out int ownZ) && blockCount[CellIndex(ownX, ownZ)] == 0)
        {
            nearestCell = CellIndex(ownX, ownZ);
            return true;
        }
        float size = Settings.CellSize;
        int centreX = Math.Clamp((int)MathF.Floor((point.X - Settings.MinimumX) * inverseCellSize), 0, Width - 1);
        int centreZ = Math.Clamp((int)MathF.Floor((point.Z - Settings.MinimumZ) * inverseCellSize), 0, Height - 1);
        nearestCell = -1;
        float nearestDistanceSquared = float.MaxValue;
        int largestRing = Math.Max(Width, Height);
        for (int ring = 0; ring <= largestRing; ring++)
        {
            // Cells of this ring lie at least (ring - 1) cells away from the point along one axis.
            float ringDistance = MathF.Max(ring - 1, 0) * size;
            if (nearestCell >= 0 && ringDistance * ringDistance > nearestDistanceSquared)
            {
                break;
            }
            int minimumZ = centreZ - ring;
            int maximumZ = centreZ + ring;
            for (int z = Math.Max(minimumZ, 0); z <= Math.Min(maximumZ, Height - 1); z++)
            {
                bool edgeRow = z == minimumZ || z == maximumZ;
                int stepX = edgeRow || ring == 0 ? 1 : 2 * ring;
                for (int x = centreX - ring; x <= centreX + ring; x += stepX)
                {
                    if ((uint)x >= (uint)Width || blockCount[CellIndex(x, z)] != 0)
                    {
                        continue;
                    }
                    float left = Settings.MinimumX + x * size;
                    float back = Settings.MinimumZ + z * size;
                    float outsideX = MathF.Max(MathF.Max(left - point.X, point.X - (left + size)), 0f);
                    float outsideZ = MathF.Max(MathF.Max(back - point.Z, point.Z - (back + size)), 0f);
                    float distanceSquared = outsideX * outsideX + outsideZ * outsideZ;
                    if (distanceSquared < nearestDistanceSquared)
                    {
                        nearestDistanceSquared = distanceSquared;
                        nearestCell = CellIndex(x, z);
                    }
                }
            }
        }
        return nearestCell >= 0;
    }

    private void Rasterise(in NavObstacle obstacle, int change)
    {
        Span<Vector2> scratch = stackalloc Vector2[NavFootprint.ScratchLength];
        int vertexCount = NavFootprint.Build(obstacle, scratch, out float bottomY, out float topY);
        if (topY <= Settings.FloorY + Settings.StepHeight || bottomY >= Settings.FloorY + Settings.AgentHeight)
        {
            return;
        }
        ReadOnlySpan<Vector2> outline = scratch[..vertexCount];
        Vector2 minimum = outline[0];
        Vector2 maximum = outline[0];
        for (int index = 1; index < vertexCount; index++)
        {
            minimum = Vector2.Min(minimum, outline[index]);
            maximum = Vector2.Max(maximum, outline[index]);
        }

        float size = Settings.CellSize;
        float halfSize = 0.5f * size;
        float radius = Settings.AgentRadius;
        // With a radius under half a cell's diagonal a thin wall could slip between cell centres, so any cell
        // the obstacle covers is blocked as well; with a larger radius that follows from the distance test.
        bool testCoverage = radius <= halfSize * MathF.Sqrt(2f);
        float reach = MathF.Max(radius, halfSize);
        int firstX = Math.Max((int)MathF.Ceiling((minimum.X - reach - Settings.MinimumX) * inverseCellSize - 0.5f), 0);
        int lastX = Math.Min((int)MathF.Floor((maximum.X + reach - Settings.MinimumX) * inverseCellSize - 0.5f), Width - 1);
        int firstZ = Math.Max((int)MathF.Ceiling((minimum.Y - reach - Settings.MinimumZ) * inverseCellSize - 0.5f), 0);
        int lastZ = Math.Min((int)MathF.Floor((maximum.Y + reach - Settings.MinimumZ) * inverseCellSize - 0.5f), Height - 1);
        for (int z = firstZ; z <= lastZ; z++)
        {
            float centreZ = Settings.MinimumZ + (z + 0.5f) * size;
            int index = CellIndex(firstX, z);
            for (int x = firstX; x <= lastX; x++, index++)
            {
                var centre = new Vector2(Settings.MinimumX + (x + 0.5f) * size, centreZ);
                if (NavFootprint.Distance(outline, centre) < radius ||
                    (testCoverage && NavFootprint.OverlapsSquare(outline, centre, halfSize)))
                {
                    int before = blockCount[index];
                    int after = before + change;
                    blockCount[index] = after;
                    if ((before == 0) != (after == 0))
                    {
                        blockedBits.Set(x + 1, z + 1, after != 0);
                    }
                }
            }
        }
    }

    private void BlockBorder()
    {
        int rows = Height + 2;
        for (int x = 0; x < Stride; x++)
        {
            BlockForever(x, 0);
            BlockForever(x, rows - 1);
        }
        for (int row = 0; row < rows; row++)
        {
            BlockForever(0, row);
            BlockForever(Stride - 1, row);
        }
    }

    private void BlockForever(int paddedX, int paddedZ)
    {
        blockCount[paddedZ * Stride + paddedX] = 1;
        blockedBits.Set(paddedX, paddedZ, true);
    }

    private void CheckDynamicObstacleId(int id)
    {
        if ((uint)id >= (uint)dynamicObstacles.Count)
        {
            throw new ArgumentOutOfRangeException(
                nameof(id), id, $"NavGrid has no dynamic obstacle {id}; ids run from 0 to {dynamicObstacles.Count - 1}.");
        }
    }

    private static void RequireFinite(Vector3 point, string method, string parameter)
    {
        if (!float.IsFinite(point.X + point.Y + point.Z))
        {
            throw new ArgumentException($"NavGrid.{method}: {parameter} {point} is not a finite point.", parameter);
        }
    }

    private static void Validate(in NavObstacle obstacle, string kind, int index)
    {
        Vector3 half = obstacle.HalfExtents;
        if (!(half.X >= 0f && half.Y >= 0f && half.Z >= 0f) || !float.IsFinite(half.X + half.Y + half.Z))
        {
            throw new ArgumentException(
                $"NavGrid: {kind} {index} has half extents {half}; each must be a finite number of at least 0.");
        }
        Vector3 centre = obstacle.Centre;
        Quaternion rotation = obstacle.Rotation;
        if (!float.IsFinite(centre.X + centre.Y + centre.Z) ||
            !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            throw new ArgumentException(
                $"NavGrid: {kind} {index} has a centre {centre} or rotation {rotation} that is not finite.");
        }
    }
}
