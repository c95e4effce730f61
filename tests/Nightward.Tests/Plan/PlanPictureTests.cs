/*
 * Checks the drawn stage plan against the stage's own map, and the PNG encoding against the plan's
 * pixels. DrawStage starts a real stage in the game field and draws from its runtime, while the
 * view-cone test fills a PlanScene by hand and needs no stage. Share and UnderAPiece supply the
 * figures and exceptions with which the per-cell checks judge the picture. xUnit makes a new
 * instance for each test case, so each stage gets a fresh game, which Dispose closes afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Level;
using Nightward.Plan;
using Nightward.Tests.Data;

namespace Nightward.Tests.Plan;

public sealed class PlanPictureTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Every stage number whose scene the game carries.</summary>
    public static TheoryData<int> BuiltStages()
    {
        var stages = new TheoryData<int>();
        for (int stage = 1; stage <= 27; stage++)
        {
            // The stage number is the index into StageOrder. A stage without a scene file is left
            // out of the cases, so it does not show up as a failure.
            if (File.Exists(Path.Combine(GameSetup.ContentFolder, "scenes", DataManager.StageOrder[stage] + ".json"))) stages.Add(stage);
        }
        return stages;
    }

    private PlanPicture DrawStage(int stage)
    {
        game.StartStage(stage);
        return PlanPicture.Draw(game.Runtime);
    }

    /// <summary>True when a solid piece stands over the point: the stairs down stand on cells the map leaves empty.</summary>
    private static bool UnderAPiece(PlanScene scene, Vector3 point)
    {
        // The plan looks straight down: world X and Z become the flat coordinates, and height is
        // ignored.
        var flat = new Vector2(point.X, point.Z);
        return scene.Walls.Any(wall => Inside(wall.Corners, flat));
    }

    /// <summary>Whether the point lies inside the convex outline (corners in order, either way round).</summary>
    private static bool Inside(Vector2[] corners, Vector2 point)
    {
        // The sign of the first edge that does not run through the point. The point is inside when
        // it lies on the same side of all edges, which is why either winding works. For the unit
        // square, (0.5, 0.5) gives 0.5 on each edge; (2, 0.5) gives 0.5 on the bottom edge but -1
        // on the right one, so it is outside.
        int sign = 0;
        for (int index = 0; index < corners.Length; index++)
        {
            Vector2 from = corners[index], to = corners[(index + 1) % corners.Length];
            float cross = (to.X - from.X) * (point.Y - from.Y) - (to.Y - from.Y) * (point.X - from.X);
            int side = Math.Sign(cross);
            // A point on an edge's line takes no side there, so a point on the outline itself
            // counts as inside.
            if (side == 0) continue;
            if (sign == 0) sign = side;
            else if (side != sign) return false;
        }
        return true;
    }

    /// <summary>The share of a cell's pixels (its inner part, off the grid lines) that have the colour.</summary>
    private static float Share(PlanPicture picture, int column, int row, PlanColor color)
    {
        (int x, int y) = picture.CellCentre(column, row);
        // Stops two pixels short of the cell's border on each side. A 24-pixel cell would give 10,
        // hence a 20 by 20 sample. Cells need at least 6 pixels, or nothing is sampled and the
        // share becomes NaN.
        int inside = PlanPicture.PixelsPerCell / 2 - 2, matching = 0, all = 0;
        for (int dy = -inside; dy < inside; dy++)
        {
            for (int dx = -inside; dx < inside; dx++)
            {
                all++;
                if (picture.Image[x + dx, y + dy] == color) matching++;
            }
        }
        return (float)matching / all;
    }

    [Theory]
    [MemberData(nameof(BuiltStages))]
    public void Every_built_stage_draws_a_plan_with_its_walls_and_the_players_start(int stage)
    {
        PlanPicture picture = DrawStage(stage);
        PixelCanvas image = picture.Image;

        var colours = new HashSet<PlanColor>();
        // Every third pixel in both directions is enough to count colours, and a blank or nearly
        // blank plan fails here first.
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3) colours.Add(image[x, y]);
        Assert.True(colours.Count > 12, $"the plan has only {colours.Count} colours");

        // A stage with a map is checked cell by cell. One without a map can only be checked at the
        // centres of the wall footprints found in its scene.
        if (picture.Scene.Grid is WardGrid grid)
        {
            for (int row = 0; row < grid.RowCount; row++)
            {
                for (int column = 0; column < grid.ColumnCount; column++)
                {
                    char cell = grid.At(column, row);
                    // The limits leave room for other things drawn in a cell: a wall cell may lose
                    // up to 40 percent of its pixels, and a floor cell may take up to 10 percent
                    // from walls.
                    float wall = Share(picture, column, row, PlanPalette.Wall);
                    if (cell == '#') Assert.True(wall > 0.6f, $"the wall cell at col {column} row {row} is only {wall:P0} wall");
                    else if (cell == '.') Assert.True(wall < 0.1f, $"the floor cell at col {column} row {row} is {wall:P0} wall");
                    // An empty cell shows nothing, or what stands over it (the stairs down sink into empty cells).
                    else if (cell == ' ' && !UnderAPiece(picture.Scene, grid.CellCentre(column, row)))
                        Assert.True(Share(picture, column, row, PlanPalette.Nothing) + wall > 0.6f, $"the empty cell at col {column} row {row} is drawn over");
                }
            }
        }
        else
        {
            Assert.NotEmpty(picture.Scene.Walls);
            foreach (PlanScene.Footprint wall in picture.Scene.Walls)
            {
                Vector2 centre = picture.ToPixel(wall.Centre);
                Assert.Equal(PlanPalette.Wall, image[(int)centre.X, (int)centre.Y]);
            }
        }

        PlanScene.Start start = picture.Scene.Player ?? throw new Xunit.Sdk.XunitException("no player start found");
        (int startColumn, int startRow) = picture.Grid.CellOf(start.Position);
        Assert.True(Share(picture, startColumn, startRow, PlanPalette.Player) > 0.25f, "the player's cell does not show the player's start");
    }

    [Fact]
    public void A_zombies_view_cone_stops_at_the_wall_in_front_of_it()
    {
        // Two rooms side by side, split by a wall at x = 5; the zombie stands in the west one looking east.
        var scene = new PlanScene("Two Rooms");
        scene.Floors.Add(Box(0f, -6f, 10f, 0f));
        scene.Walls.Add(Box(5f, -6f, 5.3f, 0f));
        scene.Player = new PlanScene.Start(new Vector2(8f, -5f), new Vector2(0f, 1f));
        scene.Zombies.Add(new PlanScene.Zombie("Looker", PlanZombieKind.Ordinary, new Vector2(1f, -3f), new Vector2(1f, 0f), [], 0f, 80f, 9f, 0f));

        PlanPicture picture = PlanPicture.Draw(scene);

        PlanColor ConeOrFloor(float x, float z)
        {
            Vector2 pixel = picture.ToPixel(new Vector2(x, z));
            return picture.Image[(int)pixel.X, (int)pixel.Y];
        }
        // 3.5 units ahead of the zombie and 0.5 to the side, still in front of the wall: the cone
        // must have changed the floor colour.
        Assert.NotEqual(PlanPalette.Floor, ConeOrFloor(4.5f, -3.5f));
        Assert.Equal(PlanPalette.Wall, ConeOrFloor(5.15f, -3.5f));
        // Nearly the same direction, but beyond the wall, so the floor must keep its plain colour.
        Assert.Equal(PlanPalette.Floor, ConeOrFloor(6.5f, -3.5f));
        // Out of the cone's opening, beside the zombie.
        Assert.Equal(PlanPalette.Floor, ConeOrFloor(1.5f, -0.5f));
    }

    /// <summary>
    /// Lists the corners around the outline, starting in the south-west, so that neighbours in the
    /// array share an edge.
    /// </summary>
    private static PlanScene.Footprint Box(float west, float south, float east, float north) =>
        new([new Vector2(west, south), new Vector2(east, south), new Vector2(east, north), new Vector2(west, north)]);

    [Fact]
    public void The_png_file_holds_the_plans_pixels()
    {
        PlanPicture picture = DrawStage(1);
        byte[] file = PngWriter.Encode(picture.Image);

        // The check value of CRC-32, and the one every PNG's end chunk carries.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
        Assert.Equal(0xAE426082u, BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(file.Length - 4)));
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], file[..8]);
        var chunks = new List<(string type, byte[] body)>();
        // Starts after the 8-byte signature. A chunk is a 4-byte length, a 4-byte type, the body
        // and a 4-byte checksum, so the step is 12 + length: a 13-byte header body puts the next
        // chunk at 8 + 25 = 33.
        for (int offset = 8; offset < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            byte[] body = file.AsSpan(offset + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset + 8 + length));
            // The checksum covers the type and the body but not the length field.
            Assert.Equal(PngWriter.Crc32(file.AsSpan(offset + 4, 4 + length)), crc);
            chunks.Add((type, body));
            offset += 12 + length;
        }
        // Exactly one IDAT chunk, which is what allows its body to be inflated alone below.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(chunk => chunk.type));
        Assert.Equal(picture.Image.Width, BinaryPrimitives.ReadInt32BigEndian(chunks[0].body));
        Assert.Equal(picture.Image.Height, BinaryPrimitives.ReadInt32BigEndian(chunks[0].body.AsSpan(4)));

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].body), CompressionMode.Decompress)) zlib.CopyTo(inflated);
        byte[] rows = inflated.ToArray();
        int stride = picture.Image.Width * 3;
        // Each row is one filter byte followed by three bytes per pixel.
        Assert.Equal((stride + 1) * picture.Image.Height, rows.Length);
        for (int row = 0; row < picture.Image.Height; row++)
        {
            // Filter type 0 means the row is stored unfiltered, so its bytes can be compared
            // directly with the canvas.
            Assert.Equal(0, rows[row * (stride + 1)]);
            Assert.True(rows.AsSpan(row * (stride + 1) + 1, stride).SequenceEqual(picture.Image.Pixels.Slice(row * stride, stride)), $"row {row} differs");
        }
    }
}
