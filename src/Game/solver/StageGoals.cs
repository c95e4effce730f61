namespace Nightward.Solver;

/// <summary>
/// The way still to go from any point: straight to an exit when the unlocked doors let the player
/// through, else by a key first (and that key's door then open), the cheapest of these. Worked
/// out once for every set of unlocked doors; read-only after, so trials on many threads share it.
/// </summary>
public sealed class StageGoals
{
    /// <summary>Units still to go under which the player stands on the goal.</summary>
    public const float Reached = 0.3f;

    private readonly IReadOnlyList<WalkMap> maps;
    private readonly IReadOnlyList<KeySpot> keys;
    private readonly DistanceField[] exitFields;
    private readonly DistanceField?[][] keyFields;

    /// <param name="maps">The walkable floor for each set of unlocked doors (bit i: locked door i open).</param>
    public StageGoals(IReadOnlyList<WalkMap> maps, IReadOnlyList<GoalArea> exits, IReadOnlyList<KeySpot> keys)
    {
        if (maps.Count == 0) throw new ArgumentException("No walkable map to plan on.", nameof(maps));
        this.maps = maps;
        this.keys = keys;
        Vector2 exitCentre = exits.Count > 0 ? exits[0].Centre : Vector2.Zero;
        exitFields = new DistanceField[maps.Count];
        keyFields = new DistanceField?[maps.Count][];
        for (int unlocked = 0; unlocked < maps.Count; unlocked++)
        {
            WalkMap map = maps[unlocked];
            exitFields[unlocked] = new DistanceField(map, point => exits.Any(exit => exit.Contains(point)), exitCentre);
            keyFields[unlocked] = new DistanceField?[keys.Count];
            for (int index = 0; index < keys.Count; index++)
            {
                KeySpot key = keys[index];
                // A key whose door is open already leads nowhere new.
                if (key.Door < 0 || (unlocked & (1 << key.Door)) != 0 || (unlocked | (1 << key.Door)) >= maps.Count) continue;
                keyFields[unlocked][index] = new DistanceField(map, point => Vector2.Distance(point, key.Position) <= KeySpot.Reach, key.Position);
            }
        }
    }

    /// <summary>Units still to walk from <paramref name="point"/> with these doors unlocked; infinity when no way is left.</summary>
    public float Remaining(Vector2 point, int unlocked) => Plan(point, Clamp(unlocked), out _);

    /// <summary>The field to walk down next from <paramref name="point"/>: to the exit, or to the key the best way takes.</summary>
    public DistanceField NextLeg(Vector2 point, int unlocked)
    {
        Plan(point, Clamp(unlocked), out DistanceField? leg);
        return leg ?? exitFields[Clamp(unlocked)];
    }

    /// <summary>True when the best way from this point takes a key before the exit.</summary>
    public bool NeedsKey(Vector2 point, int unlocked)
    {
        int doors = Clamp(unlocked);
        Plan(point, doors, out DistanceField? leg);
        return leg != null && leg != exitFields[doors];
    }

    private int Clamp(int unlocked) => unlocked & (maps.Count - 1);

    private float Plan(Vector2 point, int unlocked, out DistanceField? leg)
    {
        float best = exitFields[unlocked].At(point);
        leg = float.IsPositiveInfinity(best) ? null : exitFields[unlocked];
        for (int index = 0; index < keys.Count; index++)
        {
            DistanceField? field = keyFields[unlocked][index];
            if (field == null) continue;
            float toKey = field.At(point);
            if (float.IsPositiveInfinity(toKey)) continue;
            float total = toKey + Plan(keys[index].Position, unlocked | (1 << keys[index].Door), out _);
            if (total < best)
            {
                best = total;
                leg = field;
            }
        }
        return best;
    }
}
