namespace Nightward.Solver;

/// <summary>
/// The moves tried from a node: taps along the shortest way on (near and far, walking and running),
/// taps toward the best point in each direction (other ways round, room to dodge), a few taps
/// anywhere in view, and waits that let a patrol go by. Every tap lands inside the picture.
/// </summary>
public sealed class NextMoves
{
    private const float WalkSpeed = 1f;
    private const float RunSpeed = 2.6f;
    /// <summary>Half the floor seen round the picture's middle (14 units up, 50 degrees high, 16:9), kept off the edges.</summary>
    private static readonly Vector2 ViewHalfSize = new(9f, 4.8f);
    private const float ShortestHop = 1.5f;
    private const float LatticeStep = 1f;
    private const int Directions = 8;
    private const int AnywhereTaps = 3;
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
        Vector2 here = outcome.Position;
        int unlocked = outcome.UnlockedDoors;
        DistanceField leg = goals.NextLeg(here, unlocked);
        float legHere = leg.At(here);
        WalkMap map = leg.Map;
        float lastTap = node.Taps.Count == 0 ? float.NegativeInfinity : node.Taps[^1].Time + (node.Taps[^1].Run ? PlannedTap.RunTapGap : 0f);
        float tapTime = TapScript.RoundTime(MathF.Max(outcome.EndTime + 0.05f, lastTap + TapSpacing) + 0.005f);
        Vector2 view = outcome.CameraCentre;
        bool InView(Vector2 point) => MathF.Abs(point.X - view.X) <= ViewHalfSize.X && MathF.Abs(point.Y - view.Y) <= ViewHalfSize.Y;

        var targets = new List<(Vector2 point, bool both)>();
        // Along the way on: a few reaches, and the farthest point of it in view.
        List<Vector2> route = leg.Route(here, 40f);
        float walked = 0f;
        int reach = 0;
        Vector2 last = here;
        Vector2? farthest = null;
        foreach (Vector2 point in route)
        {
            walked += Vector2.Distance(last, point);
            last = point;
            if (!InView(point)) break;
            farthest = point;
            if (reach < RouteReaches.Length && walked >= RouteReaches[reach])
            {
                targets.Add((point, true));
                reach++;
            }
        }
        if (farthest is Vector2 end && Vector2.Distance(end, here) >= ShortestHop * 0.5f) targets.Add((end, true));

        // The best point in each direction, and a few anywhere, on a lattice over the view.
        var bestByDirection = new (Vector2 point, float remaining)[Directions];
        for (int index = 0; index < Directions; index++) bestByDirection[index] = (Vector2.Zero, float.PositiveInfinity);
        var anywhere = new List<Vector2>();
        float remainingHere = goals.Remaining(here, unlocked);
        for (float z = view.Y - ViewHalfSize.Y; z <= view.Y + ViewHalfSize.Y; z += LatticeStep)
        {
            for (float x = view.X - ViewHalfSize.X; x <= view.X + ViewHalfSize.X; x += LatticeStep)
            {
                var point = new Vector2(x, z);
                if (Vector2.Distance(point, here) < ShortestHop) continue;
                int cell = map.CellAt(point);
                if (!map.IsClear(cell, 1)) continue;
                float remaining = goals.Remaining(point, unlocked);
                if (float.IsPositiveInfinity(remaining)) continue;
                anywhere.Add(point);
                if (remaining > remainingHere - 0.5f) continue;
                Vector2 away = point - here;
                int direction = (int)MathF.Floor((MathF.Atan2(away.Y, away.X) + MathF.PI) / (2f * MathF.PI) * Directions) % Directions;
                if (remaining < bestByDirection[direction].remaining) bestByDirection[direction] = (point, remaining);
            }
        }
        foreach ((Vector2 point, float remaining) in bestByDirection)
        {
            if (!float.IsPositiveInfinity(remaining)) targets.Add((point, true));
        }
        for (int index = 0; index < AnywhereTaps && anywhere.Count > 0; index++) targets.Add((anywhere[random.Next(anywhere.Count)], false));

        var seen = new HashSet<(int, bool)>();
        foreach ((Vector2 target, bool both) in targets)
        {
            Vector2 point = TapScript.RoundPoint(target);
            int cell = map.CellAt(point);
            for (int gait = 0; gait < (both ? 2 : 1); gait++)
            {
                bool run = gait == 1;
                if (!seen.Add((cell, run))) continue;
                float way = MathF.Max(Vector2.Distance(point, here) * 1.6f, MathF.Abs(legHere - leg.At(point)));
                float giveUp = tapTime + way / (run ? RunSpeed : WalkSpeed) + 2.5f;
                var taps = new List<PlannedTap>(node.Taps) { new(tapTime, point, run) };
                moves.Add(new Candidate(node, taps, new TrialStop(tapTime + 0.05f, point, giveUp)));
            }
        }
        foreach (float wait in Waits) moves.Add(new Candidate(node, node.Taps, new TrialStop(TapScript.RoundTime(outcome.EndTime + wait), null, 0f)));
        return moves;
    }
}
