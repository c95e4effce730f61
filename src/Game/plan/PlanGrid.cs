using Nightward.Level;

namespace Nightward.Plan;

/// <summary>
/// The cells a plan is drawn on: a ward map's own grid (so the numbers match the map's rows and
/// columns), or for a scene without a map one unit cells round everything it holds.
/// </summary>
public sealed class PlanGrid
{
    private PlanGrid(Vector2 northWest, float cell, int firstColumn, int firstRow, int columns, int rows, bool fromMap)
    {
        NorthWest = northWest;
        Cell = cell;
        FirstColumn = firstColumn;
        FirstRow = firstRow;
        Columns = columns;
        Rows = rows;
        FromMap = fromMap;
    }

    /// <summary>The floor point of the north-west corner of cell (0, 0).</summary>
    public Vector2 NorthWest { get; }
    public float Cell { get; }
    /// <summary>The first column and row drawn: below 0 where the scene reaches past its map.</summary>
    public int FirstColumn { get; }
    public int FirstRow { get; }
    public int Columns { get; }
    public int Rows { get; }
    public bool FromMap { get; }

    public static PlanGrid For(PlanScene scene)
    {
        var points = new List<Vector2>();
        foreach (PlanScene.Footprint box in scene.Floors.Concat(scene.Walls)) points.AddRange(box.Corners);
        if (scene.Player != null) points.Add(scene.Player.Position);
        points.AddRange(scene.Zombies.Select(zombie => zombie.Position));

        if (scene.Grid is WardGrid grid && grid.RowCount > 0)
        {
            Vector2 origin = PlanScene.Flat(grid.transform.position);
            (int firstColumn, int firstRow, int lastColumn, int lastRow) = (0, 0, grid.ColumnCount - 1, grid.RowCount - 1);
            foreach (Vector2 point in points)
            {
                int column = (int)MathF.Floor((point.X - origin.X) / grid.cell + 1e-3f), row = (int)MathF.Floor((origin.Y - point.Y) / grid.cell + 1e-3f);
                firstColumn = Math.Min(firstColumn, column);
                lastColumn = Math.Max(lastColumn, (int)MathF.Ceiling((point.X - origin.X) / grid.cell - 1e-3f) - 1);
                firstRow = Math.Min(firstRow, row);
                lastRow = Math.Max(lastRow, (int)MathF.Ceiling((origin.Y - point.Y) / grid.cell - 1e-3f) - 1);
            }
            return new PlanGrid(origin, grid.cell, firstColumn, firstRow, lastColumn - firstColumn + 1, lastRow - firstRow + 1, fromMap: true);
        }

        if (points.Count == 0) points.AddRange([new Vector2(-5f, -5f), new Vector2(5f, 5f)]);
        float west = MathF.Floor(points.Min(point => point.X)), east = MathF.Ceiling(points.Max(point => point.X));
        float south = MathF.Floor(points.Min(point => point.Y)), north = MathF.Ceiling(points.Max(point => point.Y));
        return new PlanGrid(new Vector2(west, north), 1f, 0, 0, Math.Max(1, (int)(east - west)), Math.Max(1, (int)(north - south)), fromMap: false);
    }

    /// <summary>The cell a floor point lies in.</summary>
    public (int column, int row) CellOf(Vector2 point) =>
        ((int)MathF.Floor((point.X - NorthWest.X) / Cell), (int)MathF.Floor((NorthWest.Y - point.Y) / Cell));

    /// <summary>"col 4 row 12", as a designer finds it on the map's text.</summary>
    public string Describe(Vector2 point)
    {
        (int column, int row) = CellOf(point);
        return $"col {column} row {row}";
    }

    /// <summary>"cols 3-5 row 12": the cells a footprint covers more than a little of.</summary>
    public string DescribeArea(PlanScene.Footprint area)
    {
        const float Inset = 0.05f;
        float west = area.Corners.Min(corner => corner.X) + Inset * Cell, east = area.Corners.Max(corner => corner.X) - Inset * Cell;
        float south = area.Corners.Min(corner => corner.Y) + Inset * Cell, north = area.Corners.Max(corner => corner.Y) - Inset * Cell;
        (int firstColumn, int firstRow) = CellOf(new Vector2(MathF.Min(west, east), MathF.Max(north, south)));
        (int lastColumn, int lastRow) = CellOf(new Vector2(MathF.Max(west, east), MathF.Min(north, south)));
        string columns = firstColumn == lastColumn ? $"col {firstColumn}" : $"cols {firstColumn}-{lastColumn}";
        string rows = firstRow == lastRow ? $"row {firstRow}" : $"rows {firstRow}-{lastRow}";
        return $"{columns} {rows}";
    }
}
