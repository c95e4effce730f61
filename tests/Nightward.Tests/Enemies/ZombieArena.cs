using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Enemies;
using Nightward.Flow;
using Nightward.Player;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Enemies;

/// <summary>
/// A small stage built in code for one test: walls on the level's layer, a player stand-in,
/// the stage furniture and zombies from the game's own templates, in the order the scene is
/// built, so each zombie's first look happens at creation against what stands before it.
/// Played as stage 2, so a catch reloads this same stage.
/// </summary>
internal sealed class ZombieArena : IDisposable
{
    public const string StageName = "Stage_2";

    public ZombieArena() => Game = new StageGame();

    public StageGame Game { get; }
    public Runtime Runtime => Game.Runtime;
    public ContentLibrary Library => Game.Library;
    public GameController Controller => Game.Controller;
    public GameObject Player => Game.Player;

    /// <summary>Enters the stage; <paramref name="build"/> places the objects, as often as the stage (re)loads.</summary>
    public void Enter(Action<ZombieArena> build)
    {
        Library.CodeScenes[StageName] = runtime =>
        {
            int before = runtime.Objects.All.Count;
            build(this);
            return runtime.Objects.All.Skip(before).Where(made => made.transform.Parent == null).ToList();
        };
        Runtime.MakeCurrent();
        Game.Data.nowStage = 2;
        Runtime.Scenes.LoadSceneNow(StageName);
    }

    public void Frames(int count) => Game.Frames(count);

    public void Seconds(float seconds) => Game.Seconds(seconds);

    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall") { layer = GameLayers.Stage };
        wall.transform.position = centre;
        wall.transform.localScale = size;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>Four walls round a square room centred on the origin; the walking grid covers what they enclose.</summary>
    public static void Room(float halfSize)
    {
        float length = 2f * halfSize + 0.5f;
        Wall(new Vector3(0f, 1f, halfSize), new Vector3(length, 2f, 0.5f));
        Wall(new Vector3(0f, 1f, -halfSize), new Vector3(length, 2f, 0.5f));
        Wall(new Vector3(halfSize, 1f, 0f), new Vector3(0.5f, 2f, length));
        Wall(new Vector3(-halfSize, 1f, 0f), new Vector3(0.5f, 2f, length));
    }

    /// <summary>The player stand-in: a solid capsule on the level's layer with the player's steering, switched off, and a light above.</summary>
    public static GameObject PlayerAt(Vector3 position, float yawDegrees = 0f, bool running = false, bool solid = true, string tag = GameTags.Player)
    {
        var player = new GameObject(tag == GameTags.Player ? "Player" : "Event Target") { tag = tag, layer = GameLayers.Stage };
        player.transform.position = position;
        player.transform.rotation = QuaternionMath.Euler(0f, yawDegrees, 0f);
        if (solid)
        {
            var shape = player.AddComponent<CapsuleCollider>();
            shape.radius = 0.3f;
            shape.height = 1.7f;
            shape.center = new Vector3(0f, 0.85f, 0f);
        }
        if (solid || tag == GameTags.Player)
        {
            var body = player.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.constraints = RigidbodyConstraints.FreezeRotation;
        }
        if (tag == GameTags.Player)
        {
            // The steering's fields only: the test moves the stand-in and sets its running flag itself.
            player.AddComponent<NavMeshAgent>().enabled = false;
            var steering = player.AddComponent<PlayerSteering>();
            steering.enabled = false;
            steering.isRunning = running;
        }
        var lamp = new GameObject("Player Light");
        lamp.transform.SetParent(player.transform, worldPositionStays: false);
        lamp.transform.localPosition = new Vector3(0f, 2f, 0.3f);
        lamp.AddComponent<Light>();
        return player;
    }

    public static GameObject EventTargetAt(Vector3 position, float yawDegrees = 0f) =>
        PlayerAt(position, yawDegrees, tag: GameTags.EventTarget);

    /// <summary>The controller, fader, camera and music every stage has. Place after the player.</summary>
    public void Furniture() => Library.FindTemplate("StageFurniture")!.Instantiate(Vector3.Zero, Quaternion.Identity);

    /// <summary>A zombie from its template, facing <paramref name="yawDegrees"/>; <paramref name="configure"/> sets its fields before it wakes.</summary>
    public GameObject Zombie(string template, Vector3 position, float yawDegrees = 0f, Action<GameObject>? configure = null)
    {
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        GameObject zombie = Library.FindTemplate(template)!.Instantiate(position, QuaternionMath.Euler(0f, yawDegrees, 0f), holder.transform);
        configure?.Invoke(zombie);
        holder.SetActive(true);
        return zombie;
    }

    /// <summary>A bare sensor on a solid capsule, without a behaviour to act on it.</summary>
    public static T SensorAt<T>(Vector3 position, float yawDegrees = 0f, bool eventZombie = false, ZombieVerdict startingVerdict = ZombieVerdict.Nothing) where T : ZombieSensor, new()
    {
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var zombie = new GameObject("Sensor Zombie") { layer = GameLayers.Stage };
        zombie.transform.SetParent(holder.transform, worldPositionStays: false);
        zombie.transform.position = position;
        zombie.transform.rotation = QuaternionMath.Euler(0f, yawDegrees, 0f);
        var shape = zombie.AddComponent<CapsuleCollider>();
        shape.radius = 0.3f;
        shape.height = 1.7f;
        shape.center = new Vector3(0f, 0.85f, 0f);
        var sensor = zombie.AddComponent<T>();
        sensor.huntsEventTarget = eventZombie;
        sensor.verdict = startingVerdict;
        holder.SetActive(true);
        return sensor;
    }

    public static GameObject Waypoint(Vector3 position)
    {
        var point = new GameObject("Waypoint");
        point.transform.position = position;
        return point;
    }

    public void Dispose() => Game.Dispose();
}
