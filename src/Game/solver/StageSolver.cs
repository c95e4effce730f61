using System.Diagnostics;

namespace Nightward.Solver;

/// <summary>
/// Finds a timed tap script that clears a stage by playing the real game: a beam search over moves.
/// Each round takes the best nodes not yet gone on from, tries every next move of each (every
/// candidate played from the stage start in a runtime of its own, many at once), and keeps those
/// that were not caught as new nodes, judged by the way still to go, the time taken, and whether a
/// zombie noticed the player or came close. The first round that clears the stage ends the search
/// with its quickest clear that also clears at the other frame rates. The same seed gives the same
/// search and the same script.
/// </summary>
public sealed class StageSolver
{
    /// <summary>Taps before this are lost: the player walks in by itself for the first two seconds.</summary>
    public const float FirstTapTime = 2.5f;
    private const float TimeWeight = 0.35f;
    private const float NoticedPenalty = 12f;
    private const float DangerDistance = 2.5f;
    private const float DangerWeight = 3f;
    private const float OnGoalBonus = 100f;
    /// <summary>Two nodes ending this close, this near in time, with the same doors unlocked, are one node.</summary>
    private const float SamePlace = 0.75f;
    private const float SameTime = 1f;

    private readonly StageEntry entry;
    private readonly SolverSettings settings;
    private readonly string workFolder;
    private readonly Stopwatch clock = new();
    private int attempts, caught, noticed;
    private long frames;
    private float bestRemaining = float.PositiveInfinity;
    private int round;
    /// <summary>Taps that got by at this frame rate and not at another, and from when.</summary>
    private readonly List<(List<PlannedTap> prefix, float caughtAt)> fragile = new();

    public StageSolver(StageEntry entry, SolverSettings settings)
    {
        this.entry = entry;
        this.settings = settings;
        workFolder = Path.Combine(Path.GetTempPath(), "nightward-solver-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>A line on how the search stands; safe to read from another thread while it works.</summary>
    public string Progress =>
        $"{entry.SceneName}: round {Volatile.Read(ref round)}, {Volatile.Read(ref attempts)} played, " +
        $"{(float.IsPositiveInfinity(bestRemaining) ? "-" : bestRemaining.ToString("0.0"))} units still to go at best, {clock.Elapsed.TotalSeconds:0.0} s";

    public SolveResult Solve()
    {
        clock.Start();
        TimeSpan processorBefore = Process.GetCurrentProcess().TotalProcessorTime;
        try
        {
            StageSurvey survey = StageSurvey.Of(entry, Path.Combine(workFolder, "survey"));
            if (float.IsPositiveInfinity(survey.Goals.Remaining(survey.PlayerStart, 0)))
                return Finish(survey, null, null, processorBefore, "no walkable way leads from the player's start to an exit, by any of the keys");
            var moves = new NextMoves(survey.Goals, entry.Seed);
            var pool = new List<SearchNode>();
            TrialOutcome start = PlayOne(entry, [], new TrialStop(FirstTapTime, null, 0f));
            if (start.End is TrialEnd.Caught or TrialEnd.Cleared)
                return Finish(survey, start.Cleared ? [] : null, start, processorBefore, start.Cleared ? null : "the player is caught before the first tap can be made");
            pool.Add(Node([], start, survey, 0));

            while (clock.Elapsed.TotalSeconds < settings.BudgetSeconds)
            {
                List<SearchNode> beam = Beam(pool);
                if (beam.Count == 0) return Finish(survey, null, null, processorBefore, "every way tried ended caught or stuck");
                Interlocked.Increment(ref round);
                var candidates = new List<Candidate>();
                foreach (SearchNode node in beam)
                {
                    node.Expanded = true;
                    candidates.AddRange(moves.From(node));
                }
                TrialOutcome?[] outcomes = Play(candidates);
                var clears = new List<(Candidate candidate, TrialOutcome outcome)>();
                for (int index = 0; index < candidates.Count; index++)
                {
                    TrialOutcome? outcome = outcomes[index];
                    if (outcome == null || outcome.End is TrialEnd.Caught or TrialEnd.OffScreen) continue;
                    if (outcome.Cleared)
                    {
                        clears.Add((candidates[index], outcome));
                        continue;
                    }
                    if (outcome.EndTime > settings.LongestRoute || IsFragile(candidates[index].Taps, outcome.EndTime)) continue;
                    Add(pool, Node(candidates[index].Taps, outcome, survey, candidates[index].Parent.Depth + 1));
                }
                // Quickest first; a route no zombie noticed before one that was.
                foreach ((Candidate candidate, TrialOutcome outcome) in clears.OrderBy(clear => clear.outcome.Noticed).ThenBy(clear => clear.outcome.EndTime))
                {
                    if (clock.Elapsed.TotalSeconds >= settings.BudgetSeconds) break;
                    if (IsFragile(candidate.Taps, outcome.EndTime)) continue;
                    TrialOutcome? route = Check(candidate.Taps, outcome.EndTime, out float? caughtElsewhereAt);
                    if (route != null) return Finish(survey, candidate.Taps, route, processorBefore, null);
                    // Caught elsewhere on the way: the taps up to the catch are to blame. Caught or
                    // short of the exit later: the way it took from its last tap on.
                    if (candidate.Taps.Count == 0) continue;
                    float blameFrom = caughtElsewhereAt is float caughtAt && caughtAt < candidate.Taps[^1].Time ? caughtAt : candidate.Taps[^1].Time - 0.001f;
                    MarkFragile(pool, candidate.Taps, blameFrom);
                }
            }
            return Finish(survey, null, null, processorBefore, $"no way through within the budget of {settings.BudgetSeconds:0} s");
        }
        finally
        {
            clock.Stop();
            if (Directory.Exists(workFolder)) Directory.Delete(workFolder, recursive: true);
        }
    }

    private SolveResult Finish(StageSurvey survey, IReadOnlyList<PlannedTap>? taps, TrialOutcome? route, TimeSpan processorBefore, string? failure) => new()
    {
        SceneName = survey.SceneName,
        Entry = entry,
        Taps = taps,
        ClearTime = route?.EndTime ?? 0f,
        ClosestCall = route?.ClosestZombie ?? float.PositiveInfinity,
        RouteNoticed = route?.Noticed ?? false,
        Attempts = attempts,
        Caught = caught,
        Noticed = noticed,
        MachineSeconds = clock.Elapsed.TotalSeconds,
        ProcessorSeconds = (Process.GetCurrentProcess().TotalProcessorTime - processorBefore).TotalSeconds,
        Frames = frames,
        BestRemaining = bestRemaining,
        Failure = failure,
    };

    private SearchNode Node(IReadOnlyList<PlannedTap> taps, TrialOutcome outcome, StageSurvey survey, int depth)
    {
        float remaining = survey.Goals.Remaining(outcome.Position, outcome.UnlockedDoors);
        if (remaining < bestRemaining) bestRemaining = remaining;
        float score = remaining + TimeWeight * outcome.EndTime;
        if (outcome.Noticed) score += NoticedPenalty;
        if (outcome.ClosestZombie < DangerDistance) score += DangerWeight * (DangerDistance - outcome.ClosestZombie);
        // Standing on a spot that wins in its own time, only the wait is left: see it through first.
        if (remaining < StageGoals.Reached) score -= OnGoalBonus;
        return new SearchNode(taps, outcome, remaining, score, depth);
    }

    /// <summary>
    /// Keeps the better of two nodes that ended in the same place at about the same time with the
    /// same doors unlocked. (The same place later is another node: the zombies have moved on.)
    /// </summary>
    private static void Add(List<SearchNode> pool, SearchNode node)
    {
        if (float.IsPositiveInfinity(node.Remaining)) return;
        for (int index = 0; index < pool.Count; index++)
        {
            SearchNode other = pool[index];
            if (other.Outcome.UnlockedDoors != node.Outcome.UnlockedDoors) continue;
            if (Vector2.Distance(other.Outcome.Position, node.Outcome.Position) > SamePlace) continue;
            if (MathF.Abs(other.Outcome.EndTime - node.Outcome.EndTime) > SameTime) continue;
            if (other.Score <= node.Score) return;
            if (!other.Expanded)
            {
                pool[index] = node;
                return;
            }
        }
        pool.Add(node);
    }

    private List<SearchNode> Beam(List<SearchNode> pool) =>
        pool.Where(node => !node.Expanded).OrderBy(node => node.Score).ThenBy(node => node.Outcome.EndTime).Take(settings.BeamWidth).ToList();

    /// <summary>
    /// A route that cleared here but not at another frame rate got by on luck: the taps it made up
    /// to the moment to blame are kept, and no node that made the same taps and lived past that
    /// moment is gone on from, so the search looks for another way by there.
    /// </summary>
    private void MarkFragile(List<SearchNode> pool, IReadOnlyList<PlannedTap> taps, float caughtAt)
    {
        var prefix = taps.Where(tap => tap.Time <= caughtAt).ToList();
        // Caught before any tap: the stage itself is unsafe there, and no way round it is to be learnt.
        if (prefix.Count == 0) return;
        fragile.Add((prefix, caughtAt));
        foreach (SearchNode node in pool)
        {
            if (!node.Expanded && node.Outcome.EndTime > caughtAt && Extends(node.Taps, prefix)) node.Expanded = true;
        }
    }

    private bool IsFragile(IReadOnlyList<PlannedTap> taps, float endTime) =>
        fragile.Any(route => endTime > route.caughtAt && Extends(taps, route.prefix));

    private static bool Extends(IReadOnlyList<PlannedTap> taps, IReadOnlyList<PlannedTap> prefix)
    {
        if (taps.Count < prefix.Count) return false;
        for (int index = 0; index < prefix.Count; index++)
        {
            if (taps[index] != prefix[index]) return false;
        }
        return true;
    }

    /// <summary>
    /// Plays the found script through at every checked frame rate; the route at the entry's own rate,
    /// or null when one misses, with the earliest catch at another rate in <paramref name="caughtElsewhereAt"/>.
    /// </summary>
    private TrialOutcome? Check(IReadOnlyList<PlannedTap> taps, float clearTime, out float? caughtElsewhereAt)
    {
        var stop = new TrialStop(clearTime + 15f, null, 0f);
        var rates = settings.CheckedFrameRates.Contains(entry.FramesPerSecond) ? settings.CheckedFrameRates : [.. settings.CheckedFrameRates, entry.FramesPerSecond];
        var outcomes = new TrialOutcome?[rates.Count];
        SideBySide(rates.Count, index => outcomes[index] = PlayOne(entry with { FramesPerSecond = rates[index] }, taps, stop));
        caughtElsewhereAt = outcomes.Where(outcome => outcome is { Caught: true }).Select(outcome => (float?)outcome!.EndTime).Min();
        if (outcomes.Any(outcome => outcome is not { Cleared: true })) return null;
        return outcomes[rates.ToList().IndexOf(entry.FramesPerSecond)];
    }

    /// <summary>Plays the candidates side by side; a candidate not begun when the budget runs out stays null.</summary>
    private TrialOutcome?[] Play(IReadOnlyList<Candidate> candidates)
    {
        var outcomes = new TrialOutcome?[candidates.Count];
        SideBySide(candidates.Count, index =>
        {
            if (clock.Elapsed.TotalSeconds < settings.BudgetSeconds) outcomes[index] = PlayOne(entry, candidates[index].Taps, candidates[index].Stop);
        });
        return outcomes;
    }

    /// <summary>Runs the trials on the workers; a fault in one (a content fault of the stage) comes out as itself.</summary>
    private void SideBySide(int count, Action<int> body)
    {
        try
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = settings.Workers }, body);
        }
        catch (AggregateException error) when (error.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error.InnerExceptions[0]).Throw();
            throw;
        }
    }

    private TrialOutcome PlayOne(StageEntry played, IReadOnlyList<PlannedTap> taps, TrialStop stop)
    {
        // One folder a thread: a thread plays one candidate at a time.
        string dataFolder = Path.Combine(workFolder, "worker-" + Environment.CurrentManagedThreadId);
        TrialOutcome outcome = TrialRun.Play(played, TapEvents.ToInputEvents(taps), stop, dataFolder);
        Interlocked.Increment(ref attempts);
        Interlocked.Add(ref frames, outcome.Frames);
        if (outcome.Caught) Interlocked.Increment(ref caught);
        if (outcome.Noticed) Interlocked.Increment(ref noticed);
        return outcome;
    }
}
