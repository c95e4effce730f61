using Nightward.Data;
using Nightward.Engine.Navigation;
using Nightward.Engine.UI;

namespace Nightward.Player;

/// <summary>
/// Walks the player: to a floor point along the navigation agent's path (basic control), or
/// along the move joystick through the physics body (joystick control). Holds what the rest of
/// the game reads of the walk: whether the player moves, whether it runs, where to, and this
/// step's displacement.
/// </summary>
public sealed class PlayerSteering : Component
{
    private const int LastRunningStage = 25;
    private const float JoystickRunBeyond = 0.8f;
    private const float JoystickSpeedFactor = 1.3f;

    /// <summary>Walking speed, units a second.</summary>
    public float walkSpeed = 1f;
    /// <summary>Running speed, units a second.</summary>
    public float runSpeed = 2.6f;

    /// <summary>The player is walking or running.</summary>
    internal bool isMoving;
    /// <summary>The player is running: the zombies hear it.</summary>
    internal bool isRunning;
    /// <summary>Where the walk goes.</summary>
    internal Vector3 walkTarget;
    /// <summary>The player's displacement of the current step; the footprints point along it.</summary>
    internal Vector3 movement;

    private NavMeshAgent agent = null!;
    private Rigidbody body = null!;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>()
            ?? throw new InvalidOperationException($"{this}: the player walks to a tapped point by a NavMeshAgent on its object, and there is none.");
        body = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{this}: the joystick moves the player's Rigidbody, and its object has none.");
    }

    protected override void Start() => walkTarget = transform.position + 1.5f * transform.forward;

    /// <summary>The start walk: one unit ahead.</summary>
    internal void StartWalk()
    {
        walkTarget = transform.position + transform.forward;
        isMoving = true;
    }

    /// <summary>Sends the player to a floor point, running if asked and the stage allows it.</summary>
    internal void WalkTo(Vector3 target, bool run)
    {
        isRunning = run && RunningAllowed;
        walkTarget = target;
        isMoving = true;
    }

    /// <summary>One step toward the walk target; the agent carries the player, and the walk ends on arrival.</summary>
    internal void StepTowardTarget()
    {
        Vector3 position = transform.position;
        Vector3 toTarget = walkTarget - position;
        toTarget.Y = 0f;
        Vector3 target = position + toTarget;
        float speed = isRunning ? runSpeed : walkSpeed;
        Vector3 next = VectorMath.MoveTowards(position, target, speed * Time.deltaTime);
        movement = new Vector3(next.X - position.X, 0f, next.Z - position.Z);
        agent.SetDestination(walkTarget);
        agent.speed = speed;
        agent.Resume();
        if (VectorMath.Approximately(next, target))
        {
            isMoving = false;
            isRunning = false;
        }
    }

    /// <summary>One step along the move joystick; pushed beyond 0.8 of its range it runs, 1.3 times as fast as a tapped walk.</summary>
    internal void StepAlongJoystick()
    {
        Vector2 axes = Joystick.Axes(GameJoysticks.Move);
        if (axes.X != 0f || axes.Y != 0f)
        {
            isRunning = Joystick.Distance(GameJoysticks.Move) > JoystickRunBeyond && RunningAllowed;
            isMoving = true;
        }
        else
        {
            isMoving = false;
            isRunning = false;
        }
        float speed = isRunning ? runSpeed : walkSpeed;
        var direction = new Vector3(axes.X, 0f, axes.Y);
        if (direction != Vector3.Zero) direction = Vector3.Normalize(direction);
        movement = direction * Time.deltaTime * speed * JoystickSpeedFactor;
        Vector3 position = transform.position;
        body.MovePosition(position + movement);
        walkTarget = position + movement;
    }

    /// <summary>Stops the agent where it stands; the walk itself is not given up.</summary>
    internal void Halt() => agent.Stop();

    /// <summary>Stops and gives up the walk: the player stands until steered again.</summary>
    internal void StandStill()
    {
        agent.Stop();
        isMoving = false;
    }

    /// <summary>On the last stages the player never runs.</summary>
    private static bool RunningAllowed => GameData.nowStage <= LastRunningStage;

    private static DataManager GameData =>
        DataManager.Instance ?? throw new InvalidOperationException("The player needs the game data, but the game is quitting.");
}
