using System.Numerics;
using Nightward.Solver;

namespace Nightward.Tests.Solver;

public sealed class DistanceFieldTests
{
    // Row 0 is the lowest z; one unit a cell, cell (x, z) centred on (x + 0.5, z + 0.5).
    private static readonly string[] Rooms =
    [
        "..........",
        "..........",
        "#####.####",
        "..........",
        "...#......",
        "....#.....",
    ];

    private static bool InTopLeft(Vector2 point) => point.X < 1f && point.Y > 5f;

    [Fact]
    public void The_distance_goes_round_the_walls_through_the_gap()
    {
        var field = new DistanceField(new WalkMap(Rooms, 1f, Vector2.Zero), InTopLeft, new Vector2(0.5f, 5.5f));

        Assert.Equal(0f, field.At(new Vector2(0.5f, 5.5f)));
        // To the gap (5, 2) and through it straight (its sides are wall), then west along row 3
        // under the two wall cells and up: 4 + √2, 2, then 3 + 2√2.
        Assert.Equal(9f + 3f * MathF.Sqrt(2f), field.At(new Vector2(0.5f, 0.5f)), 0.001f);
    }

    [Fact]
    public void A_slant_between_two_blocked_cells_is_no_way_and_a_sealed_room_is_out_of_reach()
    {
        // Cutting the corners, (1, 0) would be √2 from the goal (2, 1); round the walls it is 6.
        var map = new WalkMap(["..#", ".#.", "..."], 1f, Vector2.Zero);
        var field = new DistanceField(map, point => point.X > 2f && point.Y is > 1f and < 2f, new Vector2(2.5f, 1.5f));
        Assert.Equal(6f, field.At(new Vector2(1.5f, 0.5f)), 0.001f);
        Assert.Equal(3f, field.At(new Vector2(0.5f, 2.5f)), 0.001f);

        var sealedOff = new WalkMap(["..#..", "..#..", "..#.."], 1f, Vector2.Zero);
        var unreachable = new DistanceField(sealedOff, point => point.X > 4f, new Vector2(4.5f, 1.5f));
        Assert.True(float.IsPositiveInfinity(unreachable.At(new Vector2(0.5f, 1.5f))));
        Assert.Empty(unreachable.Route(new Vector2(0.5f, 1.5f), 20f));
    }

    [Fact]
    public void The_route_walks_down_the_field_into_the_goal_without_crossing_a_wall()
    {
        var map = new WalkMap(Rooms, 1f, Vector2.Zero);
        var field = new DistanceField(map, InTopLeft, new Vector2(0.5f, 5.5f));
        var start = new Vector2(9.5f, 0.5f);

        List<Vector2> route = field.Route(start, 100f);

        Assert.True(InTopLeft(route[^1]), $"ended at {route[^1]}");
        Vector2 last = start;
        foreach (Vector2 point in route)
        {
            Assert.True(map.LineClear(last, point), $"stepped through a wall from {last} to {point}");
            Assert.True(field.At(point) < field.At(last));
            last = point;
        }
        Assert.Contains(new Vector2(5.5f, 2.5f), route);
    }
}
