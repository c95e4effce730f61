/*
 * Checks how a ward drawn as rows of letters becomes walls, floors, doors, keys and zombie routes,
 * and how a faulty map is refused. LoadMap writes the map into a scene file in a temporary folder,
 * starts a harness that reads this folder as extra content, and loads the scene; the tests then
 * look the objects up by name or tag. The ward stands at (10, 0, 20), columns run towards +X and
 * rows towards -Z, and the expected positions follow from that. One test skips the loading and
 * calls WardMap.Rectangles directly.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Rendering;
using Nightward.Level;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

public sealed class WardMapTests : IDisposable
{
    private readonly TemporaryFolder content = new();
    /// <summary>
    /// Stays null in a test that never calls LoadMap, which is why Dispose asks before disposing
    /// it.
    /// </summary>
    private GameHarness? game;

    /// <summary>
    /// The game goes first, since it was given the folder as a content folder; the folder is
    /// removed only after that.
    /// </summary>
    public void Dispose()
    {
        game?.Dispose();
        content.Dispose();
    }

    /// <summary>The game's content and, in an extra folder, one scene holding the map object.</summary>
    private Runtime LoadMap(string mapJson, bool firstFrame = true, string otherObjects = "")
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "scenes"));
        // Any otherObjects text goes in front of the ward in the same JSON list, so it has to end
        // with its own comma.
        File.WriteAllText(Path.Combine(content.Path, "scenes", "Map.json"),
            "{ \"objects\": [ " + otherObjects + "{ \"name\": \"Ward\", \"position\": [10, 0, 20], \"map\": " + mapJson + " } ] }");
        // The harness is stored in the field before the scene loads, so Dispose still reaches it
        // when the load throws, as the tests of faulty maps expect.
        game = new GameHarness(extraContentFolders: [content.Path]);
        game.Load("Map");
        // Without this frame the objects are still where the load put them; tests that compare
        // placed positions pass false.
        if (firstFrame) game.Frames(1);
        return game.Runtime;
    }

    /// <summary>
    /// Looks only at the direct children of the ward and tells walls from floors by the start of
    /// their names.
    /// </summary>
    private static List<GameObject> Pieces(string prefix) =>
        GameObject.Find("Ward")!.transform.Children.Select(child => child.gameObject).Where(piece => piece.name.StartsWith(prefix)).ToList();

    [Fact]
    public void A_map_becomes_merged_wall_boxes_on_the_stage_layer_over_floor_strips()
    {
        LoadMap("""
            { "cell": 2, "wallHeight": 3, "rows": [
              "#####",
              "#...#",
              "#...#",
              "#####" ] }
            """);

        List<GameObject> walls = Pieces("Wall");
        // The top and bottom rows are one box each; the sides between them one box each.
        Assert.Equal(4, walls.Count);
        Assert.All(walls, wall =>
        {
            Assert.Equal(GameLayers.Stage, wall.layer);
            Assert.NotNull(wall.GetComponent<BoxCollider>());
            Assert.True(wall.GetComponent<MeshRenderer>()!.isStatic);
            Assert.Equal("Wall", wall.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        });
        GameObject top = walls.OrderByDescending(wall => wall.transform.position.Z).First();
        // The top row spans x from 10 to 20 and z from 20 down to 18, and the wall is 3 high, so
        // its centre is (15, 1.5, 19) and its size 10 by 3 by 2.
        Assert.Equal(new Vector3(15f, 1.5f, 19f), top.transform.position);
        Assert.Equal(new Vector3(10f, 3f, 2f), top.transform.localScale);

        // The open room is 3 by 2 cells of 2 units, which makes one strip of 6 by 4. It has no
        // collider.
        GameObject floor = Assert.Single(Pieces("Floor"));
        Assert.Equal(GameLayers.Floor, floor.layer);
        Assert.Null(floor.GetComponent<Collider>());
        Assert.Equal(new Vector3(6f, 0.1f, 4f), floor.transform.localScale);

        // The walls stop rays: from the middle of the room every way out is shut.
        Vector3 middle = new(15f, 1f, 16f);
        foreach (Vector3 direction in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Assert.True(Physics.Raycast(middle, direction, out RaycastHit hit, 20f, GameLayers.StageMask), $"open towards {direction}");
            // The room's inner faces are at x = 12 and 18 and at z = 14 and 18, so from the middle
            // the walls are 3 units away along X and 2 along Z; the range admits both.
            Assert.InRange(hit.distance, 1.9f, 4.1f);
        }
    }

    [Fact]
    public void The_rectangles_cover_every_wanted_cell_exactly_once()
    {
        // The fixed seed gives the same sequence of maps on each run, so a failure can be
        // repeated.
        var random = new Random(11);
        for (int round = 0; round < 50; round++)
        {
            // The upper bounds are exclusive: widths run from 1 to 29 and heights from 1 to 19,
            // which includes maps of a single row or column.
            int width = random.Next(1, 30), height = random.Next(1, 20);
            bool[,] wanted = new bool[width, height];
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++) wanted[x, y] = random.NextDouble() < 0.55;
            // Counts instead of flags: a cell covered twice shows as 2 and a missed one as 0, so
            // overlaps and gaps both fail.
            int[,] covered = new int[width, height];
            foreach (var (column, row, columns, rows) in WardMap.Rectangles(width, height, (x, y) => wanted[x, y]))
            {
                for (int x = column; x < column + columns; x++)
                    for (int y = row; y < row + rows; y++) covered[x, y]++;
            }
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++) Assert.Equal(wanted[x, y] ? 1 : 0, covered[x, y]);
        }
    }

    [Fact]
    public void A_map_that_names_an_unknown_material_stops_the_load_and_says_where()
    {
        // The name is checked during the load itself, and the message must carry the file, the
        // object, the field and the bad value.
        var error = Assert.Throws<ContentException>(() => LoadMap("""{ "wallMaterial": "Marble", "rows": [ "##" ] }"""));

        Assert.Contains("Map.json", error.Message);
        Assert.Contains("Ward", error.Message);
        Assert.Contains("map.wallMaterial", error.Message);
        Assert.Contains("Marble", error.Message);
    }

    /// <summary>The world point of a cell's centre in a ward at (10, 0, 20) with cells of 2.</summary>
    private static Vector3 Centre(int column, int row, float height = 0f) => new(10f + (column + 0.5f) * 2f, height, 20f - (row + 0.5f) * 2f);

    [Fact]
    public void The_legend_places_its_objects_on_their_cells_and_a_zombie_on_its_route()
    {
        LoadMap("""
            { "cell": 2, "rows": [
              "#########",
              "#P..1...#",
              "#.......#",
              "###DD####",
              "#.z..2..#",
              "#...3.k.#",
              "#########" ],
              "legend": {
                "P": { "template": "Player" },
                "D": { "template": "Door", "name": "Ward Door", "span": "turn" },
                "k": { "template": "Key", "name": "Ward Key", "set": { "Key.door": { "ref": "Ward Door" } } },
                "z": { "template": "Zombie", "name": "Ward Zombie", "patrol": "123" }
              } }
            """, firstFrame: false, otherObjects: """{ "template": "StageFurniture" }, """);

        Assert.Equal(Centre(1, 1), GameObject.FindWithTag(GameTags.Player)!.transform.position);
        GameObject door = GameObject.Find("Ward Door")!;
        // The two D cells are columns 3 and 4 of row 3. Their shared edge is at column 4 and the
        // row's middle at 3.5, which gives (18, 0, 13).
        Assert.Equal(new Vector3(10f + 4f * 2f, 0f, 20f - 3.5f * 2f), door.transform.position);
        Assert.Equal(0f, QuaternionMath.ToEuler(door.transform.rotation).Y, 0.01f);
        GameObject key = GameObject.Find("Ward Key")!;
        Assert.Equal(Centre(6, 5), key.transform.position);
        // The "ref" in the legend has to resolve to the very door placed from the letter D, not to
        // a copy.
        Assert.Same(door, key.GetComponent<Key>()!.door);

        GameObject zombie = GameObject.Find("Ward Zombie")!;
        Assert.Equal(Centre(2, 4), zombie.transform.position);
        // The patrol "123" sets the order of the waypoints; each digit stands on the map as a
        // mark, here at columns 4, 5 and 4 of rows 1, 4 and 5.
        Assert.Equal([Centre(4, 1), Centre(5, 4), Centre(4, 5)],
            zombie.GetComponent<Nightward.Enemies.ZombieBehaviour>()!.patrolWayPoints.Select(point => point.position));
        Assert.NotNull(GameObject.Find("Ward Zombie Waypoint 2"));
    }

    [Theory]
    // A pair of cells across a wall that runs west–east, a pair in a wall that runs north–south,
    // and one cell in a wall that runs north–south: each door lies across its gap.
    [InlineData(new[] { "#####", "#...#", "##DD#", "#...#", "#####" }, 3f, 2.5f, 0f)]
    [InlineData(new[] { "#####", "#.#.#", "#.D.#", "#.D.#", "#.#.#", "#####" }, 2.5f, 3f, 90f)]
    [InlineData(new[] { "#####", "#.#.#", "#.D.#", "#.#.#", "#####" }, 2.5f, 2.5f, 90f)]
    public void A_door_of_touching_cells_sits_in_their_middle_and_turns_to_span_its_gap(string[] rows, float column, float row, float turn)
    {
        string quoted = string.Join(", ", rows.Select(line => '"' + line + '"'));
        LoadMap($$"""{ "cell": 2, "rows": [ {{quoted}} ], "legend": { "D": { "template": "Door", "span": "turn" } } }""", firstFrame: false);

        // Two touching D cells must give one door; a door for each cell would fail here.
        GameObject door = Assert.Single(GameObject.FindGameObjectsWithTag("Door"));
        // Column and row are counted in cells from the ward's corner, fractions allowed: 3 and 2.5
        // give (16, 0, 15).
        Assert.Equal(new Vector3(10f + column * 2f, 0f, 20f - row * 2f), door.transform.position);
        float yaw = QuaternionMath.ToEuler(door.transform.rotation).Y;
        // Wraps the yaw into 0 to 360 before comparing, so -270 counts as 90 and 360 as 0.
        Assert.Equal(turn, (yaw + 360f) % 360f, 0.01f);
    }

    /// <summary>
    /// Each case holds the rows, the legend, the field to be blamed and a phrase of the message.
    /// Rows and columns count from 0 with the walls included, so the x in "#P.x#" is at column 3.
    /// </summary>
    public static TheoryData<string, string, string, string> LegendFaults => new()
    {
        // A letter the legend does not name.
        { """[ "#####", "#P.x#", "#####" ]""", """{ "P": { "name": "Start" } }""", "map.rows", "'x' at row 1, column 3" },
        // A legend letter the map never uses.
        { """[ "#####", "#P..#", "#####" ]""", """{ "P": { "name": "Start" }, "q": { "name": "Nowhere" } }""", "map.legend.q", "'q' is nowhere on the map" },
        // A route mark no zombie's patrol names.
        { """[ "#####", "#P.3#", "#####" ]""", """{ "P": { "name": "Start" } }""", "map.rows", "'3' at row 1, column 3 is on no zombie's patrol" },
        // A zombie whose route goes to a mark the map lacks.
        { """[ "######", "#z.1.#", "######" ]""", """{ "z": { "name": "Walker", "patrol": "12" } }""", "map.legend.z.patrol", "'z' at row 1, column 1 goes to the route mark '2'" },
    };

    [Theory]
    [MemberData(nameof(LegendFaults))]
    public void A_faulty_legend_stops_the_load_naming_the_file_the_letter_and_its_cell(string rows, string legend, string field, string problem)
    {
        var error = Assert.Throws<ContentException>(() => LoadMap($$"""{ "rows": {{rows}}, "legend": {{legend}} }"""));

        // Only the end of the path is compared, because the temporary folder in front of it is not
        // fixed.
        Assert.EndsWith("Map.json", error.File);
        Assert.Equal("Ward", error.ObjectPath);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
    }
}
