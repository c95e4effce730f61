using Nightward.Flow;
using Nightward.Level;
using Nightward.Player;
using Nightward.StageSelect;

namespace Nightward.Solver;

/// <summary>
/// What a stage holds for the solver, read from its components once it has started: the player's
/// start, the ways to win (exits; the television of the last stage), the keys and the doors they
/// unlock, the zombies hunting the player, and the walkable floor for every set of unlocked doors.
/// </summary>
public sealed class StageSurvey
{
    /// <summary>More locked doors than this are planned as if the rest stayed locked.</summary>
    private const int MostPlannedDoors = 6;

    private StageSurvey(string sceneName, Vector2 playerStart, List<GoalArea> exits, List<KeySpot> keys, List<Vector2> lockedDoors, int hunters, StageGoals goals)
    {
        SceneName = sceneName;
        PlayerStart = playerStart;
        Exits = exits;
        Keys = keys;
        LockedDoors = lockedDoors;
        Hunters = hunters;
        Goals = goals;
    }

    public string SceneName { get; }
    public Vector2 PlayerStart { get; }
    public IReadOnlyList<GoalArea> Exits { get; }
    public IReadOnlyList<KeySpot> Keys { get; }
    /// <summary>The doors locked at the start, numbered as the trials number them.</summary>
    public IReadOnlyList<Vector2> LockedDoors { get; }
    public int Hunters { get; }
    public StageGoals Goals { get; }

    public static StageSurvey Of(StageEntry entry, string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        foreach (string file in Directory.GetFiles(dataFolder)) File.Delete(file);
        Runtime runtime = entry.CreateRuntime(dataFolder);
        try
        {
            entry.Start(runtime);
            string sceneName = runtime.Scenes.ActiveScene.name;
            if (GameObject.FindWithTag(GameTags.GameController)?.GetComponent<GameController>() == null)
                throw new UnsolvableStageException($"{sceneName} is no stage to solve: it has no object tagged \"{GameTags.GameController}\" with a GameController.");
            // One frame, so every part has started (the doors know their blocking volumes).
            runtime.Frame(entry.FrameTime);
            GameObject player = GameObject.FindWithTag(GameTags.Player)
                ?? throw new UnsolvableStageException($"{sceneName} has no object tagged \"{GameTags.Player}\" to steer.");
            if (player.GetComponent<TapToWalk>() == null || player.GetComponent<PlayerSteering>() == null)
                throw new UnsolvableStageException($"{sceneName}: the player '{player.name}' has no TapToWalk and PlayerSteering, so taps do not steer it.");
            Vector3 start = player.transform.position;

            var exits = new List<GoalArea>();
            foreach (StageClearController exit in GameObject.FindObjectsOfType<StageClearController>()) exits.Add(AreaOf(exit.GetComponent<Collider>(), exit.gameObject, 0f));
            // The last stage is won by reaching its television: the news runs, and the stage ends.
            foreach (LastStageController television in GameObject.FindObjectsOfType<LastStageController>()) exits.Add(AreaOf(television.GetComponent<Collider>(), television.gameObject, 0.3f));
            if (exits.Count == 0) throw new UnsolvableStageException($"{sceneName} has no exit (StageClearController) and nothing else that wins it, so there is nothing to reach.");

            List<AutoDoor> lockedDoors = TrialRun.LockedDoors();
            var doorPlaces = lockedDoors.Select(door => Flat(door.transform.position)).ToList();
            var keys = new List<KeySpot>();
            foreach (Key key in GameObject.FindObjectsOfType<Key>())
            {
                AutoDoor? door = key.door?.GetComponent<AutoDoor>();
                int index = door == null ? -1 : lockedDoors.IndexOf(door);
                if (index >= 0 && index < MostPlannedDoors) keys.Add(new KeySpot(Flat(key.transform.position), index));
            }

            var maps = new List<WalkMap>();
            int planned = Math.Min(lockedDoors.Count, MostPlannedDoors);
            foreach (AutoDoor door in GameObject.FindObjectsOfType<AutoDoor>())
            {
                // Ward doors open as the player comes near: plan through them.
                if (!door.locked && door.blockMove != null) door.blockMove.enabled = false;
            }
            for (int unlocked = 0; unlocked < 1 << planned; unlocked++)
            {
                for (int index = 0; index < lockedDoors.Count; index++)
                {
                    BoxCollider? volume = lockedDoors[index].blockMove;
                    if (volume != null) volume.enabled = index >= planned || (unlocked & (1 << index)) == 0;
                }
                var grid = runtime.Navigation.Grid ?? throw new UnsolvableStageException($"{sceneName} has no navigation grid (no walls or floor to walk on).");
                maps.Add(new WalkMap(grid));
            }
            var goals = new StageGoals(maps, exits, keys);
            return new StageSurvey(sceneName, Flat(start), exits, keys, doorPlaces, TrialRun.Hunters().Count, goals);
        }
        finally
        {
            Runtime.ClearCurrent();
        }
    }

    private static GoalArea AreaOf(Collider? collider, GameObject owner, float grow)
    {
        if (collider == null) throw new UnsolvableStageException($"'{owner.name}' wins the stage when reached, but has no collider to reach.");
        Bounds bounds = collider.bounds;
        return new GoalArea(new Vector2(bounds.center.X, bounds.center.Z), new Vector2(bounds.extents.X + grow, bounds.extents.Z + grow));
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);
}
