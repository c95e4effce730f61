using Nightward.Engine.Navigation;

namespace Nightward.Solver;

/// <summary>
/// Where the player can walk, copied cell for cell from the stage's navigation grid with its doors
/// set one way (ward doors open, locked doors as the plan has them), for routes to be planned on
/// while the game's own grid goes on changing.
/// </summary>
public sealed class WalkMap
{
    private readonly bool[] walkable;

    public WalkMap(NavGrid grid)
    {
        Width = grid.Width;
        Height = grid.Height;
        CellSize = grid.CellSize;
        Origin = new Vector2(grid.Settings.MinimumX, grid.Settings.MinimumZ);
        walkable = new bool[Width * Height];
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++) walkable[z * Width + x] = grid.IsWalkable(x, z);
        }
    }

    /// <summary>A map from rows of '#' (blocked) and '.' (walkable), row 0 at the lowest z; for tests.</summary>
    public WalkMap(IReadOnlyList<string> rows, float cellSize, Vector2 origin)
    {
        Height = rows.Count;
        Width = rows.Count == 0 ? 0 : rows[0].Length;
        CellSize = cellSize;
        Origin = origin;
        walkable = new bool[Width * Height];
        for (int z = 0; z < Height; z++)
        {
            if (rows[z].Length != Width) throw new ArgumentException($"Row {z} has {rows[z].Length} cells, not {Width}.");
            for (int x = 0; x < Width; x++) walkable[z * Width + x] = rows[z][x] != '#';
        }
    }

    public int Width { get; }
    public int Height { get; }
    public float CellSize { get; }
    /// <summary>The floor point at the low-x, low-z corner of cell 0.</summary>
    public Vector2 Origin { get; }
    public int CellCount => walkable.Length;

    public bool IsWalkable(int cell) => (uint)cell < (uint)walkable.Length && walkable[cell];

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height && walkable[z * Width + x];

    /// <summary>The cell under a floor point, or -1 off the map.</summary>
    public int CellAt(Vector2 point)
    {
        int x = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((point.Y - Origin.Y) / CellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Height ? z * Width + x : -1;
    }

    public Vector2 Centre(int cell) => Origin + new Vector2((cell % Width + 0.5f) * CellSize, (cell / Width + 0.5f) * CellSize);

    /// <summary>True when the cell and every cell within <paramref name="cells"/> of it are walkable: room to stand.</summary>
    public bool IsClear(int cell, int cells)
    {
        if (!IsWalkable(cell)) return false;
        int x = cell % Width, z = cell / Width;
        for (int dz = -cells; dz <= cells; dz++)
        {
            for (int dx = -cells; dx <= cells; dx++)
            {
                if (!IsWalkable(x + dx, z + dz)) return false;
            }
        }
        return true;
    }

    /// <summary>True when the straight line between two floor points keeps to walkable cells (checked every half cell).</summary>
    public bool LineClear(Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.5f)));
        for (int index = 0; index <= samples; index++)
        {
            if (!IsWalkable(CellAt(Vector2.Lerp(from, to, (float)index / samples)))) return false;
        }
        return true;
    }

    /// <summary>The walkable cell nearest a point within <paramref name="reach"/> units, or -1.</summary>
    public int NearestWalkable(Vector2 point, float reach)
    {
        int cells = (int)MathF.Ceiling(reach / CellSize);
        int centreX = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int centreZ = (int)MathF.Floor((point.Y - Origin.Y) / CellSize);
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int z = centreZ - cells; z <= centreZ + cells; z++)
        {
            for (int x = centreX - cells; x <= centreX + cells; x++)
            {
                if (!IsWalkable(x, z)) continue;
                int cell = z * Width + x;
                float distance = Vector2.DistanceSquared(Centre(cell), point);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = cell;
                }
            }
        }
        return bestDistance <= reach * reach + CellSize * CellSize ? best : -1;
    }
}
