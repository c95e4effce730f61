namespace Nightward.Level;

/// <summary>A rectangle of a ward map's cells: its north-west cell and its size in cells.</summary>
public readonly record struct WardBlock(int Column, int Row, int Columns, int Rows)
{
    /// <summary>The one cell at (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public static WardBlock Cell(int column, int row) => new(column, row, 1, 1);
}
