using System.Collections;
using Nightward.Engine.Rendering;
using Nightward.Data;
using Nightward.Engine.Audio;

namespace Nightward.Flow;

/// <summary>
/// Runs one attempt at a stage: saves as it starts, hands a catch or a win to the screen fader,
/// and, after the start delay, sounds the alarm and the heartbeat while a zombie is near.
/// </summary>
public sealed class GameController : Component
{
    private const string PauseScene = "Pause";
    /// <summary>The first seconds of every attempt sound no alarm, however near a zombie.</summary>
    private const float StartDelaySeconds = 4f;

    /// <summary>Seconds from the catch to the fail transition.</summary>
    public float timeToDie = 1.5f;
    /// <summary>[0] the caught sound, [1] the alarm beat.</summary>
    public AudioClip[] audioClip = [];
    /// <summary>The alarm runs while the nearest zombie is closer than this.</summary>
    public float enemyAlertDistance = 11f;
    /// <summary>The on-screen joysticks, shown only in joystick control.</summary>
    public GameObject? controllerObject;

    /// <summary>False once a zombie has caught the player.</summary>
    internal bool playerAlive = true;
    /// <summary>True once the stage has been won.</summary>
    internal bool stageClear;
    /// <summary>The distance of the nearest zombie, measured every frame once the start delay is over.</summary>
    internal float enemyDistance;
    /// <summary>Seconds since the last alarm beat, or since the alarm began.</summary>
    internal float alertTimer;
    /// <summary>The zombies of the stage as it started, nearest or not.</summary>
    internal List<GameObject> zombie = new();
    /// <summary>The start delay is over: the alarm follows the zombies.</summary>
    internal bool alarmArmed;
    /// <summary>The catch as it plays out, once the player is caught.</summary>
    internal Sequence? catching;
    /// <summary>The catch made with the stage, so that being caught makes no garbage.</summary>
    private Sequence firstCatch = null!;
    private WaitSeconds caughtDelay = null!;
    internal LineRenderer? line;
    /// <summary>The corners of the path that <see cref="line"/> shows, or none.</summary>
    internal Vector3[]? linePath;

    private ScreenFader fader = null!;
    private AudioSource audioSource = null!;
    private AudioClip caughtSound = null!;
    private AudioClip alarmBeat = null!;
    private Transform? player;

    protected override void Awake()
    {
        // A stage without its pause menu still plays; say so rather than stop.
        if (Runtime.Current.Scenes.Source?.HasScene(PauseScene) == true) SceneManager.LoadScene(PauseScene, LoadSceneMode.Additive);
        else Log.Warning($"{this}: there is no scene \"{PauseScene}\", so this stage has no pause menu.");
        audioSource = GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{this}: the controller's object needs an AudioSource for the caught sound and the alarm.");
        caughtSound = Clip(0);
        alarmBeat = Clip(1);
        GameObject faderObject = GameObject.FindWithTag(GameTags.Fader)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.Fader}\".");
        fader = faderObject.GetComponent<ScreenFader>()
            ?? throw new InvalidOperationException($"{this}: '{faderObject.name}' is tagged \"{GameTags.Fader}\" but has no ScreenFader.");
        player = GameObject.FindWithTag(GameTags.Player)?.transform;
        line = GetComponent<LineRenderer>();
        if (line != null) line.material = new Material("Sprites/Default") { color = Color.red };
    }

    protected override void Start()
    {
        playerAlive = true;
        stageClear = false;
        zombie.AddRange(GameObject.FindGameObjectsWithTag(GameTags.Enemy));
        if (zombie.Count > 0 && player == null)
            throw new InvalidOperationException($"{this}: the stage has zombies but no object tagged \"{GameTags.Player}\" to measure them from.");
        Time.timeScale = 1f;
        caughtDelay = Wait.Seconds(timeToDie);
        firstCatch = MakeSequence(Caught());
        StartSequence(StartDelay());
        DataManager? data = DataManager.Instance;
        if (data == null) return;
        data.beforeStage = data.nowStage;
        data.Save();
    }

    /// <summary>The alarm waits out the start delay; from the next frame on it follows the zombies.</summary>
    private IEnumerator StartDelay()
    {
        yield return Wait.Seconds(StartDelaySeconds);
        alarmArmed = true;
    }

    /// <summary>
    /// A catch comes before a win, even in the same frame; the win's transition needs its call in
    /// every frame, and a frame without one (a catch during it) halts it.
    /// </summary>
    protected override void Update()
    {
        if (!playerAlive)
        {
            // A stage ends with its first catch; only a benchmark that plays on meets a second.
            catching ??= StartSequence(firstCatch.HasStarted ? MakeSequence(Caught()) : firstCatch);
            return;
        }
        if (stageClear)
        {
            fader.ClearScene();
            return;
        }
        if (alarmArmed && zombie.Count > 0) SoundTheAlarm();
    }

    /// <summary>The caught sound at once; after the caught delay the fail transition, which starts the stage again.</summary>
    private IEnumerator Caught()
    {
        audioSource.PlayOneShot(caughtSound, 1f);
        yield return caughtDelay;
        fader.EndScene();
    }

    /// <summary>
    /// The nearest zombie's band sets the beat (far above 9, middle above 6, near) and the heartbeat;
    /// changing band keeps the count to the next beat, leaving the alert distance starts it again.
    /// </summary>
    private void SoundTheAlarm()
    {
        Vector3 playerPosition = player!.position;
        for (int index = 0; index < zombie.Count; index++)
        {
            float distance = Vector3.Distance(zombie[index].transform.position, playerPosition);
            if (index == 0 || distance < enemyDistance) enemyDistance = distance;
        }
        if (!(enemyDistance < enemyAlertDistance))
        {
            fader.HeartBitOff();
            alertTimer = 0f;
            return;
        }
        alertTimer += Time.deltaTime;
        float beatAfter;
        float volume;
        int level;
        if (enemyDistance > 9f)
        {
            beatAfter = 1.6f;
            volume = 0.6f;
            level = 1;
        }
        else if (enemyDistance > 6f)
        {
            beatAfter = 1.2f;
            volume = 0.8f;
            level = 2;
        }
        else
        {
            beatAfter = 0.6f;
            volume = 1f;
            level = 3;
        }
        if (alertTimer > beatAfter)
        {
            audioSource.PlayOneShot(alarmBeat, volume);
            alertTimer = 0f;
        }
        fader.HeartBit(level);
    }

    /// <summary>Shows the on-screen joysticks in joystick control, hides them in basic control.</summary>
    public void TouchController()
    {
        DataManager? data = DataManager.Instance;
        if (data == null || controllerObject == null) return;
        controllerObject.SetActive(data.lightControl == 1);
    }

    /// <summary>Shows <see cref="linePath"/> as a line through its corners.</summary>
    public void DrawPathLine()
    {
        if (linePath == null || line == null) return;
        line.enabled = true;
        line.positionCount = linePath.Length;
        for (int index = 0; index < linePath.Length; index++) line.SetPosition(index, linePath[index]);
    }

    public void HidePathLine()
    {
        if (line != null) line.enabled = false;
    }

    private AudioClip Clip(int index) =>
        index < audioClip.Length && audioClip[index] != null
            ? audioClip[index]
            : throw new InvalidOperationException($"{this}: audioClip[{index}] is not set (0 is the caught sound, 1 the alarm beat).");
}
