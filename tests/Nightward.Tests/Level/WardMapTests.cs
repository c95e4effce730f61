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

    public void Dispose()
    {
        Runtime.ClearCurrent();
        content.Dispose();
    }

    /// <summary>A content folder with the game's materials and one scene holding the map object.</summary>
    private Runtime LoadMap(string mapJson)
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "scenes"));
        File.Copy(Path.Combine(GameSetup.ContentFolder, "materials.json"), Path.Combine(content.Path, "materials.json"));
        File.WriteAllText(Path.Combine(content.Path, "scenes", "Map.json"),
            "{ \"objects\": [ { \"name\": \"Ward\", \"position\": [10, 0, 20], \"map\": " + mapJson + " } ] }");
        Runtime runtime = GameSetup.CreateRuntime(seed: 1, contentFolder: content.Path);
        runtime.MakeCurrent();
        runtime.Scenes.LoadSceneNow("Map");
        runtime.Frame(1f / 30f);
        return runtime;
    }

    private static List<GameObject> Pieces(string prefix) =>
        GameObject.Find("Ward")!.transform.Children.Select(child => child.gameObject).Where(piece => piece.name.StartsWith(prefix)).ToList();

    [Fact]
    public void A_map_becomes_merged_wall_boxes_on_the_stage_layer_over_floor_strips()
    {
        LoadMap("""
            { "cell": 2, "wallHeight": 3, "rows": [
              "#####",
              "#...#",
              "#.P.#",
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
        Assert.Equal(new Vector3(15f, 1.5f, 19f), top.transform.position);
        Assert.Equal(new Vector3(10f, 3f, 2f), top.transform.localScale);

        GameObject floor = Assert.Single(Pieces("Floor"));
        Assert.Equal(GameLayers.Floor, floor.layer);
        Assert.Null(floor.GetComponent<Collider>());
        Assert.Equal(new Vector3(6f, 0.1f, 4f), floor.transform.localScale);

        // The walls stop rays: from the middle of the room every way out is shut.
        Vector3 middle = new(15f, 1f, 16f);
        foreach (Vector3 direction in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Assert.True(Physics.Raycast(middle, direction, out RaycastHit hit, 20f, GameLayers.StageMask), $"open towards {direction}");
            Assert.InRange(hit.distance, 1.9f, 4.1f);
        }
    }

    [Fact]
    public void The_rectangles_cover_every_wanted_cell_exactly_once()
    {
        var random = new Random(11);
        for (int round = 0; round < 50; round++)
        {
            int width = random.Next(1, 30), height = random.Next(1, 20);
            bool[,] wanted = new bool[width, height];
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++) wanted[x, y] = random.NextDouble() < 0.55;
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
        var error = Assert.Throws<ContentException>(() => LoadMap("""{ "wallMaterial": "Marble", "rows": [ "##" ] }"""));

        Assert.Contains("Map.json", error.Message);
        Assert.Contains("Ward", error.Message);
        Assert.Contains("map.wallMaterial", error.Message);
        Assert.Contains("Marble", error.Message);
    }
}
