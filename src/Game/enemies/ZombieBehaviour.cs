using Nightward.Data;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Flow;

namespace Nightward.Enemies;

/// <summary>
/// What the chasing zombies share: every frame they read their sensor's verdict and patrol,
/// stand, chase, back off or catch. Each kind says how it does each of those.
/// </summary>
public abstract class ZombieBehaviour : Component
{
    /// <summary>The voice timer starts high, so the first frame of a behaviour already speaks.</summary>
    protected const float VoiceTimerStart = 10f;
    protected const float WaypointReached = 0.5f;
    protected const float LastSightingReached = 0.5f;
    protected const float BackOffLength = 2f;
    protected const string StatusParameter = "ZombieStatus";
    protected const string AttackParameter = "AttackIs";
    protected const int Standing = 0;
    protected const int Walking = 1;
    protected const int BackingOff = 2;

    /// <summary>Base speed; the behaviours derive their speeds from it.</summary>
    public float moveSpeed;
    /// <summary>How long the zombie waits at each waypoint.</summary>
    public float patrolWaitTime;
    /// <summary>The patrol route, in order, round and round.</summary>
    public List<Transform> patrolWayPoints = new();
    /// <summary>The voice, by slot.</summary>
    public ZombieVoices zombieAudio = new();

    /// <summary>The waypoint the patrol heads for.</summary>
    internal int wayPointIndex;
    /// <summary>Seconds waited at the waypoint reached.</summary>
    internal float patrolTimer;
    /// <summary>Seconds since the voice last spoke.</summary>
    internal float timer;
    /// <summary>The verdict seen on the previous frame.</summary>
    internal ZombieVerdict lastVerdict;
    /// <summary>A back-off is in progress.</summary>
    internal bool shineIs;
    internal float shineTimer;
    /// <summary>The zombie has attacked; it takes no further decision.</summary>
    internal bool AttackIs;

    internal NavMeshAgent nav = null!;
    /// <summary>The player, or the scripted target for an event zombie.</summary>
    internal GameObject player = null!;
    internal Animator anim = null!;
    internal GameController gameController = null!;
    private AudioSource audio = null!;

    /// <summary>The sensor on the same object.</summary>
    protected abstract ZombieSensor Sensor { get; }

    /// <summary>The creation steps every kind shares, once its sensor is known.</summary>
    protected void Create(ZombieSensor sensor, int clipsNeeded)
    {
        nav = GetComponent<NavMeshAgent>() ?? throw Missing("a NavMeshAgent");
        nav.speed = moveSpeed;
        player = sensor.huntsEventTarget
            ? GameObject.FindWithTag(GameTags.EventTarget) ?? throw new InvalidOperationException($"{this}: an event zombie needs an object tagged \"{GameTags.EventTarget}\".")
            : GameObject.FindWithTag(GameTags.Player) ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.Player}\".");
        anim = GetComponent<Animator>() ?? throw Missing("an Animator");
        audio = GetComponent<AudioSource>() ?? throw Missing("an AudioSource for its voice");
        timer = VoiceTimerStart;
        GameObject controllerObject = GameObject.FindWithTag(GameTags.GameController)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.GameController}\".");
        gameController = controllerObject.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"{this}: '{controllerObject.name}' is tagged \"{GameTags.GameController}\" but has no GameController.");
        AttackIs = false;
        if (zombieAudio.groan == null || zombieAudio.chase == null || zombieAudio.attack == null || (clipsNeeded > 3 && zombieAudio.@catch == null))
            throw new InvalidOperationException($"{this}: zombieAudio needs its groan, chase and attack clips{(clipsNeeded > 3 ? " and its catch" : "")}.");
        GroanClip = zombieAudio.groan;
        ChaseClip = zombieAudio.chase;
        AttackClip = zombieAudio.attack;
        catchClip = zombieAudio.@catch;
    }

    private InvalidOperationException Missing(string what) => new($"{this}: the zombie's object needs {what}.");

    protected override void Update()
    {
        if (AttackIs || gameController.stageClear) return;
        ZombieSensor sensor = Sensor;
        if (lastVerdict != sensor.verdict)
        {
            // A new behaviour speaks at once, cutting off the old one.
            timer = VoiceTimerStart;
            lastVerdict = sensor.verdict;
            audio.Stop();
        }
        if (shineIs)
        {
            BackMoving();
            return;
        }
        switch (sensor.verdict)
        {
            case ZombieVerdict.Noticed:
                Moving();
                break;
            case ZombieVerdict.StepBack:
                BackMoving();
                break;
            case ZombieVerdict.WithinReach:
                Attack();
                break;
            default:
                NothingNoticed();
                break;
        }
    }

    /// <summary>The chase to the last sighting.</summary>
    protected abstract void Moving();

    /// <summary>The back-off while shone on.</summary>
    protected abstract void BackMoving();

    /// <summary>The catch; runs once.</summary>
    protected abstract void Attack();

    /// <summary>Verdict 0: patrol when there is a route, else stand.</summary>
    protected virtual void NothingNoticed()
    {
        if (patrolWayPoints.Count > 0) Patrolling();
        else Stop();
    }

    protected abstract void Patrolling();

    protected abstract void Stop();

    /// <summary>Plays <paramref name="clip"/> when the voice timer reaches <paramref name="repeat"/> seconds.</summary>
    protected void Voice(AudioClip clip, float repeat)
    {
        timer += Time.deltaTime;
        if (timer < repeat) return;
        audio.PlayOneShot(clip, 1f);
        timer = 0f;
    }

    protected void PlayClip(AudioClip clip) => audio.PlayOneShot(clip, 1f);

    protected AudioClip GroanClip { get; private set; } = null!;
    protected AudioClip ChaseClip { get; private set; } = null!;
    protected AudioClip AttackClip { get; private set; } = null!;
    /// <summary>The catch clip, for the kinds that have one.</summary>
    protected AudioClip CatchClip => catchClip ?? throw new InvalidOperationException($"{this}: zombieAudio has no catch clip.");

    private AudioClip? catchClip;

    /// <summary>True while the control option is the joystick.</summary>
    protected static bool JoystickControl() => DataManager.Instance is { lightControl: not 0 };

    /// <summary>Walks to the last sighting; gives up (verdict 0) within <paramref name="giveUpWithin"/>.</summary>
    protected void ChaseToLastSighting(float speed, float voiceRepeat, float giveUpWithin)
    {
        ZombieSensor sensor = Sensor;
        nav.speed = speed;
        anim.SetInteger(StatusParameter, Walking);
        nav.SetDestination(sensor.lastSighting);
        nav.Resume();
        Voice(ChaseClip, voiceRepeat);
        if (Vector3.Distance(transform.position, sensor.lastSighting) < giveUpWithin) sensor.verdict = ZombieVerdict.Nothing;
    }

    /// <summary>Walks the route, waiting at each waypoint.</summary>
    protected void PatrolRoute(float speed, float voiceRepeat)
    {
        nav.speed = speed;
        anim.SetInteger(StatusParameter, Walking);
        Voice(GroanClip, voiceRepeat);
        if (wayPointIndex >= patrolWayPoints.Count) wayPointIndex = 0;
        if (Vector3.Distance(transform.position, patrolWayPoints[wayPointIndex].position) < WaypointReached)
        {
            patrolTimer += Time.deltaTime;
            if (patrolTimer >= patrolWaitTime)
            {
                wayPointIndex = wayPointIndex + 1 < patrolWayPoints.Count ? wayPointIndex + 1 : 0;
                patrolTimer = 0f;
            }
        }
        else
        {
            patrolTimer = 0f;
        }
        nav.SetDestination(patrolWayPoints[wayPointIndex].position);
    }

    protected void Stand(float voiceRepeat)
    {
        anim.SetInteger(StatusParameter, Standing);
        nav.Stop();
        Voice(GroanClip, voiceRepeat);
    }

    /// <summary>Counts the back-off; at its end the zombie chases the last sighting again.</summary>
    protected void CountBackOff()
    {
        shineTimer += Time.deltaTime;
        if (shineTimer < BackOffLength) return;
        shineIs = false;
        shineTimer = 0f;
        Sensor.verdict = ZombieVerdict.Noticed;
    }

    /// <summary>The target turns on the spot to face the zombie.</summary>
    protected void TurnTargetTowardsZombie()
    {
        Transform target = player.transform;
        Vector3 zombie = transform.position;
        target.LookAt(new Vector3(zombie.X, target.position.Y, zombie.Z));
    }

    /// <summary>The caught player's light falls: the first light on the target or below it drops a unit.</summary>
    protected void DropTargetLight()
    {
        Light? light = player.GetComponentInChildren<Light>();
        if (light != null) light.transform.localPosition += new Vector3(0f, -1f, 0f);
    }
}
