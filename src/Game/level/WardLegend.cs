/*
 * Turns the letters on a ward map into placed objects in three passes. ReadLegend checks the
 * legend and makes an entry of each letter; the rows are then scanned for the cells of each letter
 * and route mark; last, each letter gets one object per cell or, with a span, one per rectangle
 * found by Blocks. Place creates the objects and waypoints itself, but leaves their position,
 * rotation, collider size and route to a callback given to WhenBuilt. A mistake in the map is
 * thrown as the exception that the caller's fault function builds from a field and a message.
 */
using System.Text.Json;
using Nightward.Engine.Content;
using Nightward.Enemies;

namespace Nightward.Level;

/// <summary>
/// Places what a ward map's "legend" names on the map's cells, so a stage writes each place once:
/// on the map. Each legend letter is an object description like any in a scene (template, name,
/// tag, rotation, set, components, children) placed at its cell's centre, plus:
/// "y" its height (else the template's own), "patrol" the route marks of a zombie in order (a
/// waypoint is made on each mark's cell and set as the zombie's route), and "span": "turn" (touching
/// cells make one object at their middle, turned to lie along them or across the gap between walls,
/// like a door) or "cover" (one object at their middle whose box collider covers them, like an exit;
/// its children keep their size).
/// </summary>
internal static class WardLegend
{
    public const string Setting = "legend";

    /// <summary>
    /// Place handles these keys itself; the description passed to BuildPlacedObject still contains
    /// them, so the set goes along with it.
    /// </summary>
    private static readonly HashSet<string> LegendOnly = ["y", "patrol", "span"];

    /// <summary>
    /// Patrol is "" when none is given. A null Span means one object per cell, a null Height keeps
    /// the object's own height, and HasRotation switches off the automatic turn of a "turn" span.
    /// </summary>
    private sealed record Entry(char Letter, JsonElement Description, string? Name, string Patrol, string? Span, float? Height, bool HasRotation);

    /// <summary>The waypoint made on a route mark's cell.</summary>
    private sealed record Waypoint(GameObject Marker, int Column, int Row);

    public static void Place(SceneBuild build, GameObject owner, JsonElement map, IReadOnlyList<string> rows, float cell,
        Func<string, string, ContentException> fault)
    {
        // Rows may differ in length, so a cell past the end of its row reads as blank instead of
        // throwing. LiesNorthSouth needs this, because it looks one cell beyond blocks that may
        // touch the map's edge.
        char At(int column, int row) => row >= 0 && row < rows.Count && column >= 0 && column < rows[row].Length ? rows[row][column] : ' ';
        string Cell(int column, int row) => $"row {row}, column {column}";

        Dictionary<char, Entry> legend = ReadLegend(map, fault);
        // Route mark to the letter that walks it. A mark repeated within one patrol, such as '1'
        // in "1213", passes because its owner is the same; a mark shared by two letters is a
        // fault.
        var routeOwner = new Dictionary<char, char>();
        foreach (Entry entry in legend.Values)
        {
            foreach (char mark in entry.Patrol)
            {
                // A mark that was also a legend letter would be filed under that letter's cells in
                // the scan below and never reach marks.
                if (WardMap.IsPlain(mark) || legend.ContainsKey(mark))
                    throw fault($"{Setting}.{entry.Letter}.patrol", $"the route mark '{mark}' must be a character of its own, not a legend letter, '#', '.' or ' '");
                if (routeOwner.TryGetValue(mark, out char other) && other != entry.Letter)
                    throw fault($"{Setting}.{entry.Letter}.patrol", $"the route mark '{mark}' is on the patrols of both '{other}' and '{entry.Letter}'");
                routeOwner[mark] = entry.Letter;
            }
        }

        // Lists of blocks and plain loops: every new collection of tuples, and LINQ over them, was code
        // compiled on a stage's first load.
        var cells = new Dictionary<char, List<WardBlock>>();
        // Each legend letter gets a list before the scan, so finding a key here also answers
        // whether a character is in the legend, and a list still empty afterwards means the letter
        // is not on the map.
        foreach (Entry entry in legend.Values) cells[entry.Letter] = new List<WardBlock>();
        var marks = new Dictionary<char, (int column, int row)>();
        // Going row by row and west to east leaves each list in reading order, which later decides
        // the numbers in the objects' names.
        for (int row = 0; row < rows.Count; row++)
        {
            for (int column = 0; column < rows[row].Length; column++)
            {
                char letter = rows[row][column];
                if (WardMap.IsPlain(letter)) continue;
                if (cells.TryGetValue(letter, out var found)) found.Add(WardBlock.Cell(column, row));
                else if (routeOwner.ContainsKey(letter))
                {
                    if (marks.TryGetValue(letter, out var first))
                        throw fault("rows", $"the route mark '{letter}' is at {Cell(first.column, first.row)} and again at {Cell(column, row)}; a waypoint is one cell");
                    marks[letter] = (column, row);
                }
                else if (char.IsDigit(letter))
                    throw fault("rows", $"the route mark '{letter}' at {Cell(column, row)} is on no zombie's patrol in the legend");
                else
                    throw fault("rows", $"'{letter}' at {Cell(column, row)} is not in the legend");
            }
        }

        foreach (Entry entry in legend.Values)
        {
            char letter = entry.Letter;
            if (cells[letter].Count == 0) throw fault($"{Setting}.{letter}", $"the legend's '{letter}' is nowhere on the map");
            // Three touching cells make three objects without a span, but one object with it.
            List<WardBlock> blocks = entry.Span == null ? cells[letter] : Blocks(cells[letter], letter, fault);
            if (entry.Patrol.Length > 0 && blocks.Count > 1)
                throw fault($"{Setting}.{letter}", $"'{letter}' walks a patrol, so it stands on one place, but the map has it at {blocks.Count} (from {Cell(blocks[0].Column, blocks[0].Row)})");

            for (int index = 0; index < blocks.Count; index++)
            {
                WardBlock block = blocks[index];
                // A name used at two places becomes "Door 1" and "Door 2"; at a single place it
                // stays "Door".
                string? name = entry.Name == null ? null : blocks.Count > 1 ? $"{entry.Name} {index + 1}" : entry.Name;
                string where = $"{owner.name} {Setting} '{letter}' at {Cell(block.Column, block.Row)}";
                GameObject placed = build.BuildPlacedObject(entry.Description, where, name, LegendOnly);
                // One waypoint per mark, even where the route passes it twice.
                var waypoints = new Dictionary<char, Waypoint>();
                foreach (char mark in entry.Patrol)
                {
                    if (!marks.TryGetValue(mark, out var at))
                        throw fault($"{Setting}.{letter}.patrol", $"the patrol of '{letter}' at {Cell(block.Column, block.Row)} goes to the route mark '{mark}', which is nowhere on the map");
                    if (!waypoints.ContainsKey(mark))
                        waypoints[mark] = new Waypoint(build.BuildPlacedObject(null, where, $"{placed.name} Waypoint {mark}"), at.column, at.row);
                }

                // A rotation written in the legend wins over the turn worked out from the map, and
                // a "cover" block is never turned.
                bool turn = entry.Span == "turn" && !entry.HasRotation && LiesNorthSouth(block, At);
                // The variables captured here are declared inside the loops, so each callback
                // keeps the block, object, turn and waypoints of its own pass.
                build.WhenBuilt(() =>
                {
                    // Read before the next statement overwrites the position. The same height is
                    // used for the waypoints below.
                    float height = entry.Height ?? placed.transform.localPosition.Y;
                    placed.transform.position = owner.transform.TransformPoint(Centre(block, cell, height));
                    Quaternion own = placed.transform.localRotation;
                    // The object's own rotation applies first, then the quarter turn, then the
                    // owner's rotation, so a template's built-in tilt survives and a rotated map
                    // carries its objects round with it.
                    placed.transform.rotation = owner.transform.rotation * (turn ? QuaternionMath.Euler(0f, 90f, 0f) : Quaternion.Identity) * own;
                    if (entry.Span == "cover")
                    {
                        BoxCollider area = placed.GetComponent<BoxCollider>()
                            ?? throw fault($"{Setting}.{letter}.span", $"'{letter}' covers its cells with its box collider, but '{placed.name}' has none");
                        // Only the width and depth come from the map: a block of 3 by 2 cells with
                        // a cell of 2 gives 6 and 4, while the box keeps its own height.
                        area.size = new Vector3(block.Columns * cell, area.size.Y, block.Rows * cell);
                    }
                    if (waypoints.Count == 0) return;
                    ZombieBehaviour zombie = placed.GetComponent<ZombieBehaviour>()
                        ?? throw fault($"{Setting}.{letter}.patrol", $"'{letter}' at {Cell(block.Column, block.Row)} has a patrol, but '{placed.name}' is no patrolling zombie");
                    foreach (Waypoint waypoint in waypoints.Values)
                        waypoint.Marker.transform.position = owner.transform.TransformPoint(Centre(WardBlock.Cell(waypoint.Column, waypoint.Row), cell, height));
                    // Built from the patrol text rather than from the dictionary, so order and
                    // repeats survive: "1213" gives four stops over three waypoints.
                    var route = new List<Transform>(entry.Patrol.Length);
                    foreach (char mark in entry.Patrol) route.Add(waypoints[mark].Marker.transform);
                    zombie.patrolWayPoints = route;
                });
            }
        }
    }

    /// <summary>
    /// The middle in the owner's space, with z negative because rows count southwards. A block at
    /// column 2, row 1, 3 wide and 1 high, with a cell of 2, has x = (2 + 1.5) × 2 = 7 and z = -(1
    /// + 0.5) × 2 = -3.
    /// </summary>
    private static Vector3 Centre(WardBlock block, float cell, float height) =>
        new((block.Column + block.Columns * 0.5f) * cell, height, -(block.Row + block.Rows * 0.5f) * cell);

    /// <summary>
    /// A map without a legend gives an empty dictionary, not a fault; the scan in Place then
    /// rejects any character that is not plain. If the JSON repeats a letter, the last description
    /// replaces the earlier one.
    /// </summary>
    private static Dictionary<char, Entry> ReadLegend(JsonElement map, Func<string, string, ContentException> fault)
    {
        var legend = new Dictionary<char, Entry>();
        if (!map.TryGetProperty(Setting, out JsonElement element)) return legend;
        if (element.ValueKind != JsonValueKind.Object) throw fault(Setting, "expected an object of \"letter\": object description");
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string field = $"{Setting}.{property.Name}";
            if (property.Name.Length != 1 || WardMap.IsPlain(property.Name[0]))
                throw fault(field, "a legend letter is one character other than '#', '.' and ' '");
            JsonElement description = property.Value;
            if (description.ValueKind != JsonValueKind.Object) throw fault(field, "expected an object description (\"template\", \"name\", \"set\", ...)");
            if (description.TryGetProperty("position", out _)) throw fault($"{field}.position", "the map places it; give \"y\" for its height");
            string? name = null;
            if (description.TryGetProperty("name", out JsonElement nameElement))
                name = nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString() : throw fault($"{field}.name", "expected a text");
            string patrol = "";
            if (description.TryGetProperty("patrol", out JsonElement patrolElement))
            {
                // An empty text is refused, so an empty Patrol in an entry can only mean that no
                // patrol was written.
                patrol = patrolElement.ValueKind == JsonValueKind.String && patrolElement.GetString()!.Length > 0
                    ? patrolElement.GetString()! : throw fault($"{field}.patrol", "expected the route marks in order, as a text (\"123\")");
            }
            string? span = null;
            if (description.TryGetProperty("span", out JsonElement spanElement))
            {
                // A value that is not a text becomes null, which fails the test below and so gets
                // the same message as an unknown word.
                span = spanElement.ValueKind == JsonValueKind.String ? spanElement.GetString() : null;
                if (span is not ("turn" or "cover")) throw fault($"{field}.span", "expected \"turn\" or \"cover\"");
            }
            float? height = null;
            // The kind is tested first because GetSingle throws on anything but a number; the
            // finite test refuses values too large for a float, such as 1e99.
            if (description.TryGetProperty("y", out JsonElement heightElement))
                height = heightElement.ValueKind == JsonValueKind.Number && float.IsFinite(heightElement.GetSingle()) ? heightElement.GetSingle() : throw fault($"{field}.y", "expected a number of a usable size");
            legend[property.Name[0]] = new Entry(property.Name[0], description, name, patrol, span, height, description.TryGetProperty("rotation", out _));
        }
        return legend;
    }

    /// <summary>The letter's cells in blocks of touching cells, each a whole rectangle, in reading order.</summary>
    private static List<WardBlock> Blocks(List<WardBlock> cells, char letter, Func<string, string, ContentException> fault)
    {
        // The cells not yet in a block, on a grid one cell larger all round than theirs.
        int lastCellColumn = 0, lastCellRow = 0;
        for (int index = 0; index < cells.Count; index++)
        {
            lastCellColumn = Math.Max(lastCellColumn, cells[index].Column);
            lastCellRow = Math.Max(lastCellRow, cells[index].Row);
        }
        // Columns -1 to lastCellColumn + 1 need lastCellColumn + 3 places: with a last column of
        // 4, the seven columns from -1 to 5. The border stays false, so Take can be asked about
        // any neighbour of a cell without a bounds check.
        int stride = lastCellColumn + 3;
        var left = new bool[stride * (lastCellRow + 3)];
        for (int index = 0; index < cells.Count; index++) left[(cells[index].Row + 1) * stride + cells[index].Column + 1] = true;
        // Tests and clears a cell in one step, so each cell joins exactly one group and the search
        // below ends.
        bool Take(int column, int row)
        {
            int at = (row + 1) * stride + column + 1;
            if (!left[at]) return false;
            left[at] = false;
            return true;
        }

        var blocks = new List<WardBlock>();
        for (int startIndex = 0; startIndex < cells.Count; startIndex++)
        {
            WardBlock start = cells[startIndex];
            if (!Take(start.Column, start.Row)) continue;
            var group = new List<WardBlock> { start };
            // The group is its own queue: cells added in the loop raise Count and are visited in
            // turn. Only the four side neighbours are tried, so cells that meet at a corner fall
            // into separate blocks.
            for (int next = 0; next < group.Count; next++)
            {
                (int column, int row) = (group[next].Column, group[next].Row);
                if (Take(column + 1, row)) group.Add(WardBlock.Cell(column + 1, row));
                if (Take(column - 1, row)) group.Add(WardBlock.Cell(column - 1, row));
                if (Take(column, row + 1)) group.Add(WardBlock.Cell(column, row + 1));
                if (Take(column, row - 1)) group.Add(WardBlock.Cell(column, row - 1));
            }
            int firstColumn = int.MaxValue, firstRow = int.MaxValue, lastColumn = int.MinValue, lastRow = int.MinValue;
            for (int index = 0; index < group.Count; index++)
            {
                (int column, int row) = (group[index].Column, group[index].Row);
                firstColumn = Math.Min(firstColumn, column);
                firstRow = Math.Min(firstRow, row);
                lastColumn = Math.Max(lastColumn, column);
                lastRow = Math.Max(lastRow, row);
            }
            int columns = lastColumn - firstColumn + 1, rows = lastRow - firstRow + 1;
            // The group's cells are distinct and lie inside their bounding box, so equal counts
            // mean the box is full. An L of three cells has a box of 2 by 2, and 3 is not 4.
            if (group.Count != columns * rows)
                throw fault($"{Setting}.{letter}", $"the touching cells of '{letter}' from row {start.Row}, column {start.Column} do not make a rectangle");
            blocks.Add(new WardBlock(firstColumn, firstRow, columns, rows));
        }
        return blocks;
    }

    /// <summary>A block runs north–south when it is taller than wide, or, square, when walls close its north and south ends but not its west and east.</summary>
    private static bool LiesNorthSouth(WardBlock block, Func<int, int, char> at)
    {
        // Walls matter only for square blocks: one column by three rows is north–south whatever
        // surrounds it.
        if (block.Rows != block.Columns) return block.Rows > block.Columns;
        bool WallsAlong(int fromColumn, int fromRow, int columnStep, int rowStep, int count)
        {
            for (int step = 0; step < count; step++)
            {
                // One cell that is not wall anywhere along the side makes the whole side count as
                // open.
                if (at(fromColumn + step * columnStep, fromRow + step * rowStep) != WardMap.WallCell) return false;
            }
            return true;
        }
        bool north = WallsAlong(block.Column, block.Row - 1, 1, 0, block.Columns);
        bool south = WallsAlong(block.Column, block.Row + block.Rows, 1, 0, block.Columns);
        bool west = WallsAlong(block.Column - 1, block.Row, 0, 1, block.Rows);
        bool east = WallsAlong(block.Column + block.Columns, block.Row, 0, 1, block.Rows);
        // A single cell with walls above and below and open sides gives true. Walls on all four
        // sides give false, but a third wall on just the west or the east still gives true.
        return north && south && !(west && east);
    }
}
