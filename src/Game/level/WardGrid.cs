namespace Nightward.Level;

/// <summary>
/// The cell grid a ward map was drawn on, kept on the map's object: cell (column c, row r) has
/// its centre at ((c + 0.5) × cell, 0, −(r + 0.5) × cell) from the object. Tools read it to
/// name cells; the game itself does not.
/// </summary>
public sealed class WardGrid : Component
{
    /// <summary>The side of one cell, in units.</summary>
    public float cell = 1f;
    /// <summary>The map's rows as written, row 0 at the north.</summary>
    public string[] rows = [];

    public int RowCount => rows.Length;
    public int ColumnCount => rows.Length == 0 ? 0 : rows.Max(row => row.Length);

    /// <summary>The character of a cell; ' ' outside the written rows.</summary>
    public char At(int column, int row) => row >= 0 && row < rows.Length && column >= 0 && column < rows[row].Length ? rows[row][column] : ' ';

    /// <summary>The world centre of a cell, at floor height.</summary>
    public Vector3 CellCentre(int column, int row) =>
        transform.position + new Vector3((column + 0.5f) * cell, 0f, -(row + 0.5f) * cell);
}
