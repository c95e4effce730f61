using Nightward.Data;
using Nightward.Engine.Audio;
using Nightward.Flow;

namespace Nightward.Player;

/// <summary>
/// Hands the player the controls and runs them, all in the physics step: two seconds of
/// stillness, then the stage's start sound and a walk one unit in; from then on, while the player
/// is alive and the game runs, the chosen control mode walks and turns the player and the
/// footsteps follow. A caught player's agent is stopped every step.
/// </summary>
public sealed class PlayerControl : Component
{
    private const float StartDelaySeconds = 2f;

    /// <summary>Plays once as the player takes the controls.</summary>
    public AudioClip startSound = null!;

    /// <summary>Seconds of physics time waited since the stage began, up to the start delay.</summary>
    internal float startDelay;
    /// <summary>The start walk has begun and the controls are the player's.</summary>
    internal bool started;

    private PlayerSteering steering = null!;
    private PlayerTurning turning = null!;
    private TapToWalk taps = null!;
    private Footsteps footsteps = null!;
    private AudioSource audioSource = null!;
    private AudioClip start = null!;
    private GameController controller = null!;

    protected override void Awake()
    {
        steering = Sibling<PlayerSteering>("walks the player");
        turning = Sibling<PlayerTurning>("turns the player");
        taps = Sibling<TapToWalk>("reads the taps of basic control");
        footsteps = Sibling<Footsteps>("animates the walk");
        audioSource = Sibling<AudioSource>("plays the start sound");
        start = startSound ?? throw new InvalidOperationException($"{this}: startSound is not set.");
        controller = FindController(this);
    }

    protected override void FixedUpdate()
    {
        if (startDelay < StartDelaySeconds)
        {
            startDelay += Time.deltaTime;
            return;
        }
        if (!started)
        {
            TakeTheControls();
            return;
        }
        if (!controller.playerAlive)
        {
            steering.Halt();
            return;
        }
        if (Time.timeScale == 0f) return;
        if (GameData.lightControl != 0) JoystickControl();
        else BasicControl();
        AnimateWalk();
    }

    /// <summary>The stage's in-stage controller, on the object tagged "GameController".</summary>
    internal static GameController FindController(Component owner)
    {
        GameObject controllerObject = GameObject.FindWithTag(GameTags.GameController)
            ?? throw new InvalidOperationException($"{owner}: the stage has no object tagged \"{GameTags.GameController}\".");
        return controllerObject.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"{owner}: '{controllerObject.name}' is tagged \"{GameTags.GameController}\" but has no GameController.");
    }

    private void TakeTheControls()
    {
        audioSource.PlayOneShot(start, 1f);
        steering.StartWalk();
        started = true;
        AnimateWalk();
    }

    /// <summary>Taps walk the player by its agent, the pointer turns it; a won stage holds the agent still.</summary>
    private void BasicControl()
    {
        if (controller.stageClear)
        {
            steering.Halt();
        }
        else if (steering.isMoving)
        {
            steering.StepTowardTarget();
            taps.FadeMarker();
        }
        taps.ReadPointer();
        turning.FacePointer();
    }

    /// <summary>The move joystick walks the player, the turn joystick turns it; a won stage no longer moves.</summary>
    private void JoystickControl()
    {
        if (!controller.stageClear) steering.StepAlongJoystick();
        turning.FollowTurnJoystick();
    }

    /// <summary>A won stage stands the walk animation still, even with a walk under way.</summary>
    private void AnimateWalk() => footsteps.Step(walking: steering.isMoving && !controller.stageClear);

    private T Sibling<T>(string job) where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{this}: the player needs a {typeof(T).Name} on its object that {job}, and there is none.");

    private static DataManager GameData =>
        DataManager.Instance ?? throw new InvalidOperationException("The player needs the game data, but the game is quitting.");
}
