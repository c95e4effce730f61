namespace Nightward.Solver;

/// <summary>
/// The moves tried from a node: taps along the shortest way on (near and far, walking and running),
/// toward the best point in each direction (other ways round), into cover from the zombies near
/// by, a few anywhere in view, and waits that let a patrol go by. Every tap lands inside the picture.
/// </summary>
public sealed class NextMoves
{
    private const float WalkSpeed = 1f;
    private const float RunSpeed = 2.6f;
    /// <summary>Half the floor seen round the picture's middle (14 units up, 50 degrees high, 16:9), kept off the edges.</summary>
    private static readonly Vector2 ViewHalfSize = new(9f, 4.8f);
    private const float ShortestHop = 1.5f;
    /// <summary>Points are tried one a square of this side (the walkable cell nearest its middle).</summary>
    private const float LatticeStep = 1f;
    private const int Directions = 8;
    private const int AnywhereTaps = 3;
    private const int CoverTaps = 3;
    /// <summary>Cover is a point no zombie within this reach has a straight line to, nor stands this near.</summary>
    private const float CoverReach = 11f;
    private const float CoverDistance = 3.5f;
    private const float CoverSpread = 2f;
    private static readonly float[] RouteReaches = [2.5f, 5f, 8f, 12f];
    private static readonly float[] Waits = [1.5f, 4f, 10f];
    /// <summary>A new tap this soon after the last would count as the second of a double tap.</summary>
    private const float TapSpacing = 0.35f;

    private readonly StageGoals goals;
    private readonly Random random;

    public NextMoves(StageGoals goals, int seed)
    {
        this.goals = goals;
        random = new Random(seed);
    }

    public List<Candidate> From(SearchNode node)
    {
        var moves = new List<Candidate>();
        TrialOutcome outcome = node.Outcome;
        foreach (float wait in Waits) moves.Add(new Candidate(node, node.Taps, new TrialStop(TapEvents.RoundTime(outcome.EndTime + wait), null, 0f)));
        // At a spot that wins in its own time (the last stage's television), only waiting is left.
        if (node.Remaining < StageGoals.Reached) return moves;

        Vector2 here = outcome.Position;
        int unlocked = outcome.UnlockedDoors;
        DistanceField leg = goals.NextLeg(here, unlocked);
        WalkMap map = leg.Map;
        Vector2 view = outcome.CameraCentre;
        bool InView(Vector2 point) => MathF.Abs(point.X - view.X) <= ViewHalfSize.X && MathF.Abs(point.Y - view.Y) <= ViewHalfSize.Y;

        var targets = new List<(Vector2 point, bool bothGaits)>();
        AlongTheWay(leg, here, InView, targets);

        List<(Vector2 point, float remaining)> lattice = Lattice(map, view, here, unlocked);
        float remainingHere = goals.Remaining(here, unlocked);
        var bestByDirection = new (Vector2 point, float remaining)[Directions];
        Array.Fill(bestByDirection, (Vector2.Zero, float.PositiveInfinity));
        foreach ((Vector2 point, float remaining) in lattice)
        {
            if (remaining > remainingHere - 0.5f) continue;
            Vector2 away = point - here;
            int direction = (int)MathF.Floor((MathF.Atan2(away.Y, away.X) + MathF.PI) / (2f * MathF.PI) * Directions) % Directions;
            if (remaining < bestByDirection[direction].remaining) bestByDirection[direction] = (point, remaining);
        }
        foreach ((Vector2 point, float remaining) in bestByDirection)
        {
            if (!float.IsPositiveInfinity(remaining)) targets.Add((point, true));
        }
        // Just short of the goal (a doorway before an exit) the hops above are too long or lead
        // nowhere better: the step onto it is a move of its own.
        if (leg.At(here) < ShortestHop && leg.NearestGoalCell(here, ShortestHop) is Vector2 onGoal) targets.Add((onGoal, false));
        Cover(map, lattice, outcome.Hunters, here, targets);
        for (int index = 0; index < AnywhereTaps && lattice.Count > 0; index++) targets.Add((lattice[random.Next(lattice.Count)].point, false));

        float lastTap = node.Taps.Count == 0 ? float.NegativeInfinity : node.Taps[^1].Time + (node.Taps[^1].Run ? PlannedTap.RunTapGap : 0f);
        float tapTime = TapEvents.RoundTime(MathF.Max(outcome.EndTime + 0.05f, lastTap + TapSpacing) + 0.005f);
        float legHere = leg.At(here);
        var tried = new HashSet<(int, bool)>();
        foreach ((Vector2 target, bool bothGaits) in targets)
        {
            Vector2 point = TapEvents.RoundPoint(target);
            int cell = map.CellAt(point);
            for (int gait = 0; gait < (bothGaits ? 2 : 1); gait++)
            {
                bool run = gait == 1;
                if (!tried.Add((cell, run))) continue;
                float way = MathF.Max(Vector2.Distance(point, here) * 1.6f, MathF.Abs(legHere - leg.At(point)));
                float giveUp = tapTime + way / (run ? RunSpeed : WalkSpeed) + 2.5f;
                var taps = new List<PlannedTap>(node.Taps) { new(tapTime, point, run) };
                moves.Add(new Candidate(node, taps, new TrialStop(tapTime + 0.05f, point, giveUp)));
            }
        }
        return moves;
    }

    /// <summary>Points down the shortest way at a few reaches, and the farthest point of it in view.</summary>
    private static void AlongTheWay(DistanceField leg, Vector2 here, Func<Vector2, bool> inView, List<(Vector2, bool)> targets)
    {
        float walked = 0f;
        int reach = 0;
        Vector2 last = here;
        Vector2? farthest = null;
        foreach (Vector2 point in leg.Route(here, 40f))
        {
            walked += Vector2.Distance(last, point);
            last = point;
            if (!inView(point)) break;
            farthest = point;
            if (reach < RouteReaches.Length && walked >= RouteReaches[reach])
            {
                targets.Add((point, true));
                reach++;
            }
        }
        if (farthest is Vector2 end && Vector2.Distance(end, here) >= ShortestHop * 0.5f) targets.Add((end, true));
    }

    /// <summary>One walkable point a square over the view (narrow places included), with the way still to go from it.</summary>
    private List<(Vector2 point, float remaining)> Lattice(WalkMap map, Vector2 view, Vector2 here, int unlocked)
    {
        var points = new List<(Vector2, float)>();
        for (float z = view.Y - ViewHalfSize.Y; z + LatticeStep <= view.Y + ViewHalfSize.Y + 1e-3f; z += LatticeStep)
        {
            for (float x = view.X - ViewHalfSize.X; x + LatticeStep <= view.X + ViewHalfSize.X + 1e-3f; x += LatticeStep)
            {
                int cell = map.NearestWalkable(new Vector2(x + 0.5f * LatticeStep, z + 0.5f * LatticeStep), 0.5f * LatticeStep);
                if (cell < 0) continue;
                Vector2 point = map.Centre(cell);
                if (Vector2.Distance(point, here) < ShortestHop) continue;
                float remaining = goals.Remaining(point, unlocked);
                if (!float.IsPositiveInfinity(remaining)) points.Add((point, remaining));
            }
        }
        return points;
    }

    /// <summary>The points out of every near zombie's straight line, best way on first, a few apart.</summary>
    private static void Cover(WalkMap map, List<(Vector2 point, float remaining)> lattice, IReadOnlyList<Vector2> hunters, Vector2 here, List<(Vector2, bool)> targets)
    {
        if (!hunters.Any(zombie => Vector2.Distance(zombie, here) < CoverReach)) return;
        var chosen = new List<Vector2>();
        foreach ((Vector2 point, float _) in lattice.OrderBy(entry => entry.remaining))
        {
            bool hidden = hunters.All(zombie =>
            {
                float distance = Vector2.Distance(zombie, point);
                return distance >= CoverReach || (distance >= CoverDistance && !map.LineClear(zombie, point));
            });
            if (!hidden || chosen.Any(other => Vector2.Distance(other, point) < CoverSpread)) continue;
            chosen.Add(point);
            targets.Add((point, true));
            if (chosen.Count == CoverTaps) break;
        }
    }
}
