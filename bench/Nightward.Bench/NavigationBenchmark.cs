/*
 * Builds a stage of boxes, bakes it into one NavGrid and times the grid's queries through Report,
 * while Describe repeats a path query untimed to show what it found. The grid, the door ids and
 * the corners list are shared by the whole run, and door states carry over from one report to the
 * next. The order of the steps therefore matters: moving a report changes the stage it measures.
 * Seeded random numbers give the same furniture and the same point pairs on each run.
 */
using System.Diagnostics;
using System.Numerics;
using Nightward.Engine.Navigation;

namespace Nightward.Bench;

/// <summary>
/// Bake and path queries on a 60 x 60 stage of 6 x 6 rooms with doorways, furniture and doors (about 300 boxes).
/// Goals: a bake well under 50 ms, a path across the stage under 0.2 ms, no allocation per query.
/// </summary>
internal static class NavigationBenchmark
{
    /// <summary>
    /// StageBoxes needs a whole number of rooms across the stage, here 60 / 10 = 6. The passage
    /// columns 0 and 5 and the fixed points used in Run are written for these sizes and have to
    /// change with them.
    /// </summary>
    private const float RoomSize = 10f;
    private const float HalfStage = 30f;
    private const float DoorwayHalfWidth = 0.8f;

    public static void Run()
    {
        List<NavObstacle> boxes = StageBoxes(out List<NavObstacle> doors);
        var settings = NavGridSettings.ForArea(-HalfStage, -HalfStage, HalfStage, HalfStage);
        Console.WriteLine($"stage 60 x 60, {boxes.Count} static boxes, {doors.Count} doors, cell {settings.CellSize}, radius {settings.AgentRadius}");

        var grid = new NavGrid(settings);
        Report("bake", 20, 200, () => grid.Bake(boxes));
        Console.WriteLine($"  grid {grid.Width} x {grid.Height} = {grid.Width * grid.Height} cells, {WalkableShare(grid):P0} walkable");

        // Doors are added switched off, which means open: an enabled obstacle is a closed door.
        // The ids are kept to switch them later.
        var doorIds = new int[doors.Count];
        for (int index = 0; index < doors.Count; index++)
        {
            doorIds[index] = grid.AddDynamicObstacle(doors[index], enabled: false);
        }
        var corners = new List<Vector3>(256);
        var corner = new Vector3(-27f, 0f, -27f);
        var opposite = new Vector3(27f, 0f, 27f);

        // The corners list is handed in and used again by each query, so the caller's list is no
        // allocation of the query.
        Report("path corner to corner, doors open", 2000, 5000, () => grid.FindPath(corner, opposite, corners));
        Describe(grid, corner, opposite, corners);

        // Close the doors between rows of rooms except one at alternate ends: the way across snakes
        // through every row, about 330 units.
        for (int index = 0; index < doorIds.Length; index++)
        {
            // A door wider in x than in z stands in a wall along x, and so between two rows. The
            // one at (-25, -20) has row 1 and column 0; row 1 is odd, its passage is column 5, so
            // this door closes. The one at (25, -20) is that passage and stays open, and row 2 has
            // its passage at column 0. Doors between columns are all opened.
            NavObstacle door = grid.GetDynamicObstacle(doorIds[index]);
            bool betweenRows = door.HalfExtents.X > door.HalfExtents.Z;
            int row = (int)MathF.Round((door.Centre.Z + HalfStage) / RoomSize);
            int column = (int)MathF.Floor((door.Centre.X + HalfStage) / RoomSize);
            bool passage = column == (row % 2 == 1 ? 5 : 0);
            grid.SetObstacleEnabled(doorIds[index], betweenRows && !passage);
        }
        Report("path corner to corner, snaking through every row", 1000, 5000, () => grid.FindPath(corner, opposite, corners));
        Describe(grid, corner, opposite, corners);

        // Seal the far corner room: the search covers everything reachable and returns a partial path.
        SealRoom(grid, 2, 2);
        Report("path to a sealed room (partial)", 500, 2000, () => grid.FindPath(corner, opposite, corners));
        Describe(grid, corner, opposite, corners);

        // The pairs are drawn beforehand, so the timed query does not include making random
        // numbers.
        var random = new Random(7);
        var pairs = new (Vector3 Start, Vector3 End)[256];
        for (int index = 0; index < pairs.Length; index++)
        {
            pairs[index] = (RandomFloorPoint(random), RandomFloorPoint(random));
        }
        int pairIndex = 0;
        Report("path between random points (some partial)", 1024, 5000, () =>
        {
            // The mask acts as a remainder only because the length, 256, is a power of two: 257 &
            // 255 is 1.
            var (start, end) = pairs[pairIndex++ & (pairs.Length - 1)];
            grid.FindPath(start, end, corners);
        });

        // Goes round the 60 doors, flipping one a call. Warm-up and measurement make 21,000 calls,
        // or 350 full rounds; that is an even number, so each door ends in the state it had
        // before.
        int doorIndex = 0;
        Report("door switched (one door's cells)", 1000, 20000, () =>
        {
            int id = doorIds[doorIndex++ % doorIds.Length];
            grid.SetObstacleEnabled(id, !grid.IsObstacleEnabled(id));
        });
        Report("raycast across a room", 1000, 20000, () => grid.Raycast(new Vector3(-28f, 0f, -28.5f), new Vector3(-21f, 0f, -22f)));
        Report("nearest walkable from inside a wall", 1000, 20000, () => grid.NearestWalkable(new Vector3(-20f, 0f, -25f)));
    }

    /// <summary>Times the query in ten batches; prints the mean over all of them, the fastest batch's mean
    /// (the machine's noise shows as the gap) and the bytes allocated per query.</summary>
    private static void Report(string name, int warmUp, int iterations, Action query)
    {
        for (int index = 0; index < warmUp; index++)
        {
            query();
        }
        const int Batches = 10;
        // At least one query a batch, with the remainder dropped: 25 iterations give 2 a batch and
        // 20 measured. The means below are divided by the queries really run.
        int perBatch = Math.Max(1, iterations / Batches);
        double fastestBatch = double.MaxValue;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int batch = 0; batch < Batches; batch++)
        {
            long batchStart = Stopwatch.GetTimestamp();
            for (int index = 0; index < perBatch; index++)
            {
                query();
            }
            fastestBatch = Math.Min(fastestBatch, Stopwatch.GetElapsedTime(batchStart).TotalMicroseconds / perBatch);
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int measured = Batches * perBatch;
        double mean = total.Elapsed.TotalMicroseconds / measured;
        Console.WriteLine(
            $"{name,-48} {mean,9:F2} µs mean ({fastestBatch,8:F2} fastest batch) over {measured,6}, " +
            $"{allocated / (double)measured,6:F1} bytes allocated each");
    }

    /// <summary>
    /// Overwrites the corners list with the path it measures. The length is the sum of the straight
    /// pieces between neighbouring corners, so fewer than two corners give 0.
    /// </summary>
    private static void Describe(NavGrid grid, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        bool found = grid.FindPath(start, end, corners, out bool complete);
        float length = 0f;
        for (int index = 1; index < corners.Count; index++)
        {
            length += Vector3.Distance(corners[index - 1], corners[index]);
        }
        Console.WriteLine($"  found {found}, complete {complete}, {corners.Count} corners, length {length:F1}");
    }

    /// <summary>Floor slab, outer walls, walls between the rooms with a doorway in the middle of each side,
    /// and five pieces of furniture per room; one door per doorway, returned apart.</summary>
    private static List<NavObstacle> StageBoxes(out List<NavObstacle> doors)
    {
        // The slab's centre lies 0.1 below zero and its half height is 0.1, which puts the floor's
        // surface at y = 0. The walls, centred at 1.5 with half height 1.5, stand on it up to 3.
        var boxes = new List<NavObstacle> { new(new Vector3(0f, -0.1f, 0f), new Vector3(HalfStage, 0.1f, HalfStage)) };
        doors = new List<NavObstacle>();
        boxes.Add(new NavObstacle(new Vector3(0f, 1.5f, -HalfStage), new Vector3(HalfStage, 1.5f, 0.2f)));
        boxes.Add(new NavObstacle(new Vector3(0f, 1.5f, HalfStage), new Vector3(HalfStage, 1.5f, 0.2f)));
        boxes.Add(new NavObstacle(new Vector3(-HalfStage, 1.5f, 0f), new Vector3(0.2f, 1.5f, HalfStage)));
        boxes.Add(new NavObstacle(new Vector3(HalfStage, 1.5f, 0f), new Vector3(0.2f, 1.5f, HalfStage)));

        int rooms = (int)(2f * HalfStage / RoomSize);
        // Only the five inner lines are walked, as the outer walls are already there. Each line
        // has six spans in both directions, which makes 120 wall pieces and 60 doors.
        for (int line = 1; line < rooms; line++)
        {
            float across = -HalfStage + line * RoomSize;
            for (int span = 0; span < rooms; span++)
            {
                float spanStart = -HalfStage + span * RoomSize;
                float middle = spanStart + RoomSize * 0.5f;
                // Half the length of the wall piece on either side of a doorway: (5 - 0.8) / 2 =
                // 2.1. In the span from -30 to -20 the pieces are centred at -27.9 and -22.1 and
                // leave -25.8 to -24.2 open, 1.6 wide.
                float pieceHalf = (RoomSize * 0.5f - DoorwayHalfWidth) * 0.5f;
                float firstCentre = spanStart + pieceHalf;
                float secondCentre = spanStart + RoomSize - pieceHalf;
                // Walls along z at x = across, and along x at z = across.
                boxes.Add(new NavObstacle(new Vector3(across, 1.5f, firstCentre), new Vector3(0.15f, 1.5f, pieceHalf)));
                boxes.Add(new NavObstacle(new Vector3(across, 1.5f, secondCentre), new Vector3(0.15f, 1.5f, pieceHalf)));
                boxes.Add(new NavObstacle(new Vector3(firstCentre, 1.5f, across), new Vector3(pieceHalf, 1.5f, 0.15f)));
                boxes.Add(new NavObstacle(new Vector3(secondCentre, 1.5f, across), new Vector3(pieceHalf, 1.5f, 0.15f)));
                // Each door reaches 0.05 past the doorway on both sides, so a closed one overlaps
                // the wall ends and leaves no slit.
                doors.Add(new NavObstacle(new Vector3(across, 1f, middle), new Vector3(0.1f, 1f, DoorwayHalfWidth + 0.05f)));
                doors.Add(new NavObstacle(new Vector3(middle, 1f, across), new Vector3(DoorwayHalfWidth + 0.05f, 1f, 0.1f)));
            }
        }

        // Each piece takes five numbers in a fixed order: x, z, two half sizes and the turn.
        // Adding or moving a draw changes the furniture after it, and with it the figures.
        var random = new Random(1234);
        for (int roomZ = 0; roomZ < rooms; roomZ++)
        {
            for (int roomX = 0; roomX < rooms; roomX++)
            {
                for (int piece = 0; piece < 5; piece++)
                {
                    // Centres keep 2.5 to 7.5 from the room's low edges and half sizes stay under
                    // 1, so even a turned piece reaches less than 1.42 from its centre and clears
                    // the walls. Pieces may overlap each other.
                    var centre = new Vector3(
                        -HalfStage + roomX * RoomSize + 2.5f + 5f * random.NextSingle(),
                        0.5f,
                        -HalfStage + roomZ * RoomSize + 2.5f + 5f * random.NextSingle());
                    var half = new Vector3(0.3f + 0.7f * random.NextSingle(), 0.5f, 0.3f + 0.7f * random.NextSingle());
                    boxes.Add(NavObstacle.Yawed(centre, half, 360f * random.NextSingle()));
                }
            }
        }
        return boxes;
    }

    /// <summary>Closes the four doors of the room at (roomX, roomZ), counted from the stage's +x +z corner.</summary>
    private static void SealRoom(NavGrid grid, int roomX, int roomZ)
    {
        // Finds doors by position, not by id: a door belongs to the room if its centre is half a
        // room from the middle along one axis and level with it along the other, within 0.01 for
        // rounding. Room (1, 1) has its middle at (15, 15) and doors at x 10 and 20 and at z 10
        // and 20.
        float maximumX = HalfStage - roomX * RoomSize;
        float maximumZ = HalfStage - roomZ * RoomSize;
        var middle = new Vector2(maximumX - RoomSize * 0.5f, maximumZ - RoomSize * 0.5f);
        for (int id = 0; id < grid.DynamicObstacleCount; id++)
        {
            Vector3 door = grid.GetDynamicObstacle(id).Centre;
            float offX = MathF.Abs(door.X - middle.X);
            float offZ = MathF.Abs(door.Z - middle.Y);
            bool onSide = (MathF.Abs(offX - RoomSize * 0.5f) < 0.01f && offZ < 0.01f) ||
                          (MathF.Abs(offZ - RoomSize * 0.5f) < 0.01f && offX < 0.01f);
            if (onSide)
            {
                grid.SetObstacleEnabled(id, true);
            }
        }
    }

    /// <summary>
    /// Draws x and z between -29 and 29, one unit inside the outer walls' centre lines. Furniture
    /// and inner walls are not avoided, so a point can fall inside a box.
    /// </summary>
    private static Vector3 RandomFloorPoint(Random random) =>
        new(-29f + 58f * random.NextSingle(), 0f, -29f + 58f * random.NextSingle());

    private static float WalkableShare(NavGrid grid)
    {
        int walkable = 0;
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                walkable += grid.IsWalkable(x, z) ? 1 : 0;
            }
        }
        // The cast makes this a float division; in whole numbers the share would be 0 unless every
        // cell were walkable.
        return walkable / (float)(grid.Width * grid.Height);
    }
}
