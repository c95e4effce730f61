using System.Numerics;
using Nightward.Solver;

namespace Nightward.Tests.Solver;

public sealed class StageGoalsTests
{
    // A corridor along z = 0.5 from x = 0 to 12, a locked door at x = 8 (the '#' of the first map),
    // the exit beyond it at x = 11, and a key in a side room up from x = 2.
    private static readonly string[] Locked =
    [
        "........#...",
        "..#####.####",
        "..#.........",
    ];
    private static readonly string[] Unlocked =
    [
        "............",
        "..#####.####",
        "..#.........",
    ];

    private static StageGoals Goals(bool keyOpensTheDoor = true) => new(
        [new WalkMap(Locked, 1f, Vector2.Zero), new WalkMap(Unlocked, 1f, Vector2.Zero)],
        [new GoalArea(new Vector2(11.5f, 0.5f), new Vector2(0.5f, 0.5f))],
        [new KeySpot(new Vector2(0.5f, 2.5f), keyOpensTheDoor ? 0 : -1)]);

    private static readonly Vector2 Start = new(4.5f, 0.5f);

    [Fact]
    public void With_the_door_locked_the_way_goes_by_the_key_and_with_it_open_straight_out()
    {
        StageGoals goals = Goals();

        // To the key: 3 west, 1 up and a slant (the wall at x = 2 stops an earlier one); back the
        // same way, then 10 east through the open door into the exit.
        Assert.Equal(4f + MathF.Sqrt(2f) + MathF.Sqrt(2f) + 1f + 10f, goals.Remaining(Start, unlocked: 0), 0.001f);
        Assert.Equal(7f, goals.Remaining(Start, unlocked: 1), 0.001f);
        Assert.True(goals.NeedsKey(Start, 0));
        Assert.False(goals.NeedsKey(Start, 1));
        Assert.True(goals.NextLeg(Start, 0).At(new Vector2(0.5f, 2.5f)) < 0.01f);
        Assert.Equal(0f, goals.NextLeg(Start, 1).At(new Vector2(11.5f, 0.5f)));
        Assert.Equal(0f, goals.Remaining(new Vector2(11.5f, 0.5f), 1));
    }

    [Fact]
    public void A_locked_way_without_its_key_leaves_no_way_at_all()
    {
        StageGoals goals = Goals(keyOpensTheDoor: false);

        Assert.True(float.IsPositiveInfinity(goals.Remaining(Start, 0)));
    }
}
