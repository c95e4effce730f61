using System.Numerics;
using Nightward.Solver;

namespace Nightward.Tests.Stages;

/// <summary>The last stages' exits lie just behind a door: the solver must still step onto them.</summary>
public sealed class ExitBehindADoorTests
{
    [Fact]
    public void Standing_in_the_doorway_half_a_unit_short_of_the_exit_the_solver_tries_the_step_onto_it()
    {
        // Half-unit cells, as the navigation grid has them: a room, a doorway in its east wall (x 6
        // to 7), and the exit just behind it (x 7 to 9).
        string[] rows =
        [
            "............##....",
            "............##....",
            "..................",
            "..................",
            "............##....",
            "............##....",
        ];
        var map = new WalkMap(rows, 0.5f, Vector2.Zero);
        var exit = new GoalArea(new Vector2(8f, 1.5f), new Vector2(1f, 1.5f));
        var goals = new StageGoals([map], [exit], []);
        // The player stopped against the door frame: its middle over a cell of the frame, a little
        // less than half a unit from the exit's first cell.
        var doorway = new Vector2(6.9f, 0.9f);
        var outcome = new TrialOutcome { End = TrialEnd.Arrived, EndTime = 40f, Position = doorway, CameraCentre = doorway };
        var node = new SearchNode([], outcome, goals.Remaining(doorway, 0), 0f, 5);

        List<Candidate> moves = new NextMoves(goals, seed: 1).From(node);

        Assert.InRange(node.Remaining, 0.3f, 0.45f);
        Assert.Contains(moves, move => move.Taps.Count == 1 && exit.Contains(move.Taps[0].Point));
    }
}
