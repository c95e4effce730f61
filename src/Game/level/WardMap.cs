using System.Text.Json;
using Nightward.Engine.Content;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>
/// Turns a character map in a content file into the ward's walls and floor: the "map" setting
/// of an object. Row 0 is the north edge; cell (column c, row r) has its centre at
/// ((c + 0.5) × cell, 0, −(r + 0.5) × cell) from the object. '#' is wall, ' ' is nothing, '.' is
/// floor, and every other character is floor with something on it that the map's legend names
/// (<see cref="WardLegend"/>). Neighbouring wall cells merge into long boxes, so a ward is a few
/// dozen colliders, not hundreds.
/// </summary>
public static class WardMap
{
    public const string Setting = "map";

    public const char WallCell = '#';
    private const char Nothing = ' ';
    private const char FloorCell = '.';

    /// <summary>Wall, nothing or bare floor: the characters that need no legend.</summary>
    public static bool IsPlain(char cell) => cell is WallCell or Nothing or FloorCell;

    public static void Register(ContentLibrary library) => library.ObjectExtensions[Setting] = Build;

    public static void Build(SceneBuild build, JsonElement value, GameObject owner)
    {
        string where = owner.name;
        ContentException Fault(string field, string message) => new(build.File, where, $"{Setting}.{field}", message);
        if (value.ValueKind != JsonValueKind.Object) throw Fault("", "expected an object with \"rows\"");
        float cell = Number(value, "cell", 1f, Fault);
        float wallHeight = Number(value, "wallHeight", 3f, Fault);
        if (!(cell > 0f) || !(wallHeight > 0f)) throw Fault("cell", "the cell size and the wall height must be above 0");
        Material wall = FindMaterial(build, value, "wallMaterial", "Wall", Fault);
        Material floor = FindMaterial(build, value, "floorMaterial", "Floor", Fault);
        Mesh cube = build.Library.Assets.Find<Mesh>("Cube") ?? throw Fault("", "the built-in mesh 'Cube' is missing");

        if (!value.TryGetProperty("rows", out JsonElement rowsElement) || rowsElement.ValueKind != JsonValueKind.Array || rowsElement.GetArrayLength() == 0)
            throw Fault("rows", "expected a list of text rows");
        var rows = new List<string>();
        foreach (JsonElement row in rowsElement.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String) throw Fault("rows", $"row {rows.Count} is not a text");
            rows.Add(row.GetString()!);
        }
        int width = 0;
        foreach (string row in rows) width = Math.Max(width, row.Length);
        WardGrid grid = owner.AddComponent<WardGrid>();
        grid.cell = cell;
        grid.rows = rows.ToArray();
        char At(int column, int row) => column < rows[row].Length ? rows[row][column] : Nothing;

        int walls = 0, floors = 0;
        foreach (var (column, row, columns, rowCount) in Rectangles(width, rows.Count, (c, r) => At(c, r) == WallCell))
        {
            GameObject box = Piece(owner, $"Wall {++walls}", GameLayers.Stage, cell, column, row, columns, rowCount, wallHeight * 0.5f, wallHeight, cube, wall);
            box.AddComponent<BoxCollider>();
        }
        foreach (var (column, row, columns, rowCount) in Rectangles(width, rows.Count, (c, r) => At(c, r) is not (WallCell or Nothing)))
            Piece(owner, $"Floor {++floors}", GameLayers.Floor, cell, column, row, columns, rowCount, -0.07f, 0.1f, cube, floor);
        WardLegend.Place(build, owner, value, rows, cell, Fault);
    }

    /// <summary>Covers the cells that <paramref name="wanted"/> picks with rectangles: runs along each row, stacked down while they match.</summary>
    // The legend's own block type, not a tuple: each new list of tuples was code compiled on a stage's first load.
    public static List<WardBlock> Rectangles(int width, int height, Func<int, int, bool> wanted)
    {
        var taken = new bool[width, height];
        var found = new List<WardBlock>();
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                if (taken[column, row] || !wanted(column, row)) continue;
                int end = column;
                while (end + 1 < width && !taken[end + 1, row] && wanted(end + 1, row)) end++;
                int bottom = row;
                while (bottom + 1 < height && RunFits(column, end, bottom + 1)) bottom++;
                for (int r = row; r <= bottom; r++)
                    for (int c = column; c <= end; c++) taken[c, r] = true;
                found.Add(new WardBlock(column, row, end - column + 1, bottom - row + 1));
            }
        }
        return found;

        bool RunFits(int from, int to, int row)
        {
            // The run below must be exactly as long, or the rows merge into odd shapes.
            if (from > 0 && wanted(from - 1, row) && !taken[from - 1, row]) return false;
            if (to + 1 < width && wanted(to + 1, row) && !taken[to + 1, row]) return false;
            for (int c = from; c <= to; c++)
            {
                if (taken[c, row] || !wanted(c, row)) return false;
            }
            return true;
        }
    }

    private static GameObject Piece(GameObject owner, string name, int layer, float cell, int column, int row, int columns, int rows,
        float centreHeight, float height, Mesh cube, Material material)
    {
        var piece = new GameObject(name) { layer = layer };
        piece.transform.SetParent(owner.transform, worldPositionStays: false);
        piece.transform.localPosition = new Vector3((column + columns * 0.5f) * cell, centreHeight, -(row + rows * 0.5f) * cell);
        piece.transform.localScale = new Vector3(columns * cell, height, rows * cell);
        piece.AddComponent<MeshFilter>().mesh = cube;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.isStatic = true;
        return piece;
    }

    private static float Number(JsonElement value, string field, float fallback, Func<string, string, ContentException> fault)
    {
        if (!value.TryGetProperty(field, out JsonElement element)) return fallback;
        return element.ValueKind == JsonValueKind.Number && float.IsFinite(element.GetSingle()) ? element.GetSingle() : throw fault(field, "expected a number of a usable size");
    }

    private static Material FindMaterial(SceneBuild build, JsonElement value, string field, string fallback, Func<string, string, ContentException> fault)
    {
        string name = fallback;
        if (value.TryGetProperty(field, out JsonElement element))
            name = element.ValueKind == JsonValueKind.String ? element.GetString()! : throw fault(field, "expected a material name");
        return build.Library.Assets.Find<Material>(name) ?? throw fault(field, $"no material named '{name}' in content/materials.json");
    }
}
