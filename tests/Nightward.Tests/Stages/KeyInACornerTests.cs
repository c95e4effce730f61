using System.Numerics;
using Nightward.Solver;

namespace Nightward.Tests.Stages;

/// <summary>The chapel's key lies in a corner of the bell tower: the solver's way must end on it, not brush it.</summary>
public sealed class KeyInACornerTests
{
    [Fact]
    public void The_way_to_a_key_in_a_corner_ends_on_the_key_not_at_arms_length()
    {
        // Half-unit cells: a room with the key in its north-east corner cell, 0.5 from both walls,
        // and the exit behind a locked door in its west wall.
        string[] locked =
        [
            "##########",
            "###......#",
            "..#......#",
            "###......#",
            "##########",
        ];
        string[] open =
        [
            "##########",
            "###......#",
            ".........#",
            "###......#",
            "##########",
        ];
        var key = new Vector2(4.25f, 0.75f);
        var goals = new StageGoals([new WalkMap(locked, 0.5f, Vector2.Zero), new WalkMap(open, 0.5f, Vector2.Zero)],
            [new GoalArea(new Vector2(0.25f, 1.25f), new Vector2(0.25f, 0.25f))], [new KeySpot(key, 0)]);
        var start = new Vector2(1.75f, 1.25f);

        List<Vector2> way = goals.NextLeg(start, 0).Route(start, 20f);

        Assert.NotEmpty(way);
        // Its body touches the key's sphere with its middle within about 0.85: half of that is sure at any frame rate.
        Assert.True(Vector2.Distance(way[^1], key) < 0.45f, $"the way ends {Vector2.Distance(way[^1], key):0.00} from the key");
    }
}
