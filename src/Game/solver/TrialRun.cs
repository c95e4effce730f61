using Nightward.Enemies;
using Nightward.Engine.Hosting;
using Nightward.Engine.Rendering;
using Nightward.Flow;
using Nightward.Level;
using Nightward.Player;

namespace Nightward.Solver;

/// <summary>
/// Plays one candidate script from the stage start in a runtime of its own, as the headless host
/// plays it (the same entry, frame time and scripted taps), and watches it frame by frame: the
/// catch, the clear, the zombies' notice and distance, the locked doors, and where the player got.
/// No trace and no recording: a trial costs its frames and little more.
/// </summary>
public static class TrialRun
{
    /// <summary>The player is at the tap's point within this many units.</summary>
    public const float ArriveRadius = 0.5f;
    private const float StuckAfter = 1.5f;
    private const float StuckDistance = 0.1f;
    /// <summary>A notice is of the player when the zombie heads for a point this near where the player is in that frame.</summary>
    private const float NoticeTrailReach = 1f;
    /// <summary>A tap must land this far inside the picture's edges (the pause button sits in a corner).</summary>
    private const float ScreenMarginX = 0.08f;
    private const float ScreenMarginY = 0.1f;

    /// <summary>Plays an input script (the events in time order, as the loader gives them).</summary>
    public static TrialOutcome Play(StageEntry entry, IReadOnlyList<InputEvent> script, TrialStop stop, string dataFolder)
    {
        ClearSave(dataFolder);
        Runtime runtime = entry.CreateRuntime(dataFolder);
        try
        {
            runtime.InputBackend = new ScriptedInput(script);
            entry.Start(runtime);
            return Watch(runtime, entry.FrameTime, script, stop);
        }
        finally
        {
            Runtime.ClearCurrent();
        }
    }

    /// <summary>Every trial starts from a fresh save, as a new player's game does.</summary>
    private static void ClearSave(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        foreach (string file in Directory.GetFiles(dataFolder)) File.Delete(file);
    }

    private static TrialOutcome Watch(Runtime runtime, float frameTime, IReadOnlyList<InputEvent> script, TrialStop stop)
    {
        GameController controller = GameObject.FindWithTag(GameTags.GameController)?.GetComponent<GameController>()
            ?? throw new InvalidOperationException("The stage has no GameController to tell a catch or a clear.");
        GameObject player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException("The stage has no object tagged \"Player\".");
        PlayerSteering steering = player.GetComponent<PlayerSteering>()
            ?? throw new InvalidOperationException($"The player '{player.name}' has no PlayerSteering.");
        List<Transform> hunters = Hunters();
        List<ZombieSensor> sensors = HunterSensors();
        List<AutoDoor> lockedDoors = LockedDoors();

        float lastTapTime = script.Count > 0 ? script[^1].Time : 0f;
        int nextToCheck = 0;
        float closest = float.PositiveInfinity;
        float? noticedAt = null;
        Vector3 stuckSample = player.transform.position;
        float stuckSampleTime = 0f;
        int frames = 0;
        TrialEnd end;
        while (true)
        {
            float upcoming = runtime.Clock.UnscaledTime + frameTime;
            while (nextToCheck < script.Count && script[nextToCheck].Time <= upcoming + 1e-4f)
            {
                InputEvent input = script[nextToCheck];
                if (stop.TapsInView && input.Kind is (InputEventKind.Tap or InputEventKind.Drag) && !OnScreen(input.Point)) return Outcome(TrialEnd.OffScreen);
                nextToCheck++;
            }
            runtime.Step(frameTime);
            // Nothing looks at a trial: the picture is left out unless some part of the game acts as it is drawn.
            if (runtime.Objects.HasWillRenderHooks) runtime.Render();
            runtime.EndFrame();
            frames++;
            float now = runtime.Clock.UnscaledTime;
            Vector3 position = player.transform.position;
            for (int index = 0; index < hunters.Count; index++)
            {
                Vector3 zombie = hunters[index].position;
                float distance = MathF.Sqrt((zombie.X - position.X) * (zombie.X - position.X) + (zombie.Z - position.Z) * (zombie.Z - position.Z));
                if (distance < closest) closest = distance;
            }
            if (noticedAt == null)
            {
                for (int index = 0; index < sensors.Count; index++)
                {
                    // On the player's trail: a sound that sends a zombie elsewhere (the chapel bell) is no notice.
                    ZombieSensor sensor = sensors[index];
                    if (sensor.verdict != ZombieVerdict.Nothing && OnTrail(sensor.lastSighting, position)) noticedAt = now;
                }
            }
            if (!controller.playerAlive) { end = TrialEnd.Caught; break; }
            if (controller.stageClear) { end = TrialEnd.Cleared; break; }
            if (now + 1e-4f < stop.NotBefore) continue;
            if (stop.Target is not Vector2 target) { end = TrialEnd.Arrived; break; }
            if (now > lastTapTime + 0.2f)
            {
                float away = Vector2.Distance(new Vector2(position.X, position.Z), target);
                if (away < ArriveRadius || (!steering.isMoving && now > lastTapTime + 0.3f)) { end = away < 2f * ArriveRadius ? TrialEnd.Arrived : TrialEnd.Stuck; break; }
            }
            if (Vector3.DistanceSquared(position, stuckSample) > StuckDistance * StuckDistance)
            {
                stuckSample = position;
                stuckSampleTime = now;
            }
            else if (now - stuckSampleTime > StuckAfter && now > lastTapTime + StuckAfter) { end = TrialEnd.Stuck; break; }
            if (now >= stop.GiveUpAt) { end = TrialEnd.TimedOut; break; }
        }
        return Outcome(end);

        TrialOutcome Outcome(TrialEnd why)
        {
            Vector3 position = player.transform.position;
            Vector3 camera = Camera.main?.transform.position ?? position;
            int unlocked = 0;
            for (int index = 0; index < lockedDoors.Count; index++)
            {
                if (!lockedDoors[index].locked) unlocked |= 1 << index;
            }
            return new TrialOutcome
            {
                End = why,
                EndTime = runtime.Clock.UnscaledTime,
                Position = new Vector2(position.X, position.Z),
                CameraCentre = new Vector2(camera.X, camera.Z),
                UnlockedDoors = unlocked,
                Hunters = hunters.Select(zombie => new Vector2(zombie.position.X, zombie.position.Z)).ToArray(),
                NoticedAt = noticedAt,
                ClosestZombie = closest,
                Frames = frames,
            };
        }
    }

    /// <summary>Where a zombie is heading is where the player stood a moment ago, when it noticed.</summary>
    private static bool OnTrail(Vector3 lastSighting, Vector3 player)
    {
        float x = lastSighting.X - player.X, z = lastSighting.Z - player.Z;
        return x * x + z * z <= NoticeTrailReach * NoticeTrailReach;
    }

    /// <summary>True when the floor point shows inside the picture, clear of its edges.</summary>
    private static bool OnScreen(Vector2 point)
    {
        Camera? camera = Camera.main;
        if (camera == null) return false;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(point.X, 0f, point.Y));
        float width = camera.pixelWidth, height = camera.pixelHeight;
        return screen.Z > 0f
            && screen.X >= width * ScreenMarginX && screen.X <= width * (1f - ScreenMarginX)
            && screen.Y >= height * ScreenMarginY && screen.Y <= height * (1f - ScreenMarginY);
    }

    /// <summary>The zombies that hunt the player (an event zombie hunts someone else).</summary>
    internal static List<Transform> Hunters()
    {
        var found = new List<Transform>();
        foreach (GameObject zombie in GameObject.FindGameObjectsWithTag(GameTags.Enemy))
        {
            // The follower keeps at the player's heels by nature and catches nobody: its nearness is no close call.
            if (zombie.GetComponent<FollowingZombie>() != null) continue;
            ZombieSensor? sensor = zombie.GetComponent<ZombieSensor>();
            if (sensor == null || !sensor.huntsEventTarget) found.Add(zombie.transform);
        }
        return found;
    }

    private static List<ZombieSensor> HunterSensors()
    {
        var found = new List<ZombieSensor>();
        foreach (ZombieSensor sensor in GameObject.FindObjectsOfType<ZombieSensor>())
        {
            if (!sensor.huntsEventTarget) found.Add(sensor);
        }
        return found;
    }

    /// <summary>The doors locked as the stage starts, in the scene's order (the survey numbers them the same).</summary>
    internal static List<AutoDoor> LockedDoors()
    {
        var found = new List<AutoDoor>();
        foreach (AutoDoor door in GameObject.FindObjectsOfType<AutoDoor>())
        {
            if (door.locked) found.Add(door);
        }
        return found;
    }
}
