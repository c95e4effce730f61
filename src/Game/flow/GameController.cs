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

    /// <summary>False once a zombie has caught the player.</summary>
    public bool playerAlive = true;
    /// <summary>True once the stage has been won.</summary>
    public bool stageClear;
    /// <summary>Seconds from the catch to the fail transition.</summary>
    public float timeToDie = 1.5f;
    /// <summary>[0] the caught sound, [1] the alarm beat.</summary>
    public AudioClip[] audioClip = [];
    /// <summary>The alarm runs while the nearest zombie is closer than this.</summary>
    public float enemyAlertDistance = 11f;
    public float enemyDistance;
    public ScreenFader? fadeOut;
    public float timer;
    public float alertTimer;
    public AudioSource? audioSource;
    public List<GameObject> zombie = new();
    public GameObject? player;
    public float sceneStartingDelay;
    public float startDelayTime = 4f;
    public LineRenderer? line;
    /// <summary>The corners of the path that <see cref="line"/> shows, or none.</summary>
    public Vector3[]? linePath;
    /// <summary>The on-screen joysticks, shown only in joystick control.</summary>
    public GameObject? controllerObject;

    protected override void Awake()
    {
        // A stage without its pause menu still plays; say so rather than stop.
        if (Runtime.Current.Scenes.Source?.HasScene(PauseScene) == true) SceneManager.LoadScene(PauseScene, LoadSceneMode.Additive);
        else Log.Warning($"{this}: there is no scene \"{PauseScene}\", so this stage has no pause menu.");
        audioSource = GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{this}: the controller's object needs an AudioSource for the caught sound and the alarm.");
        GameObject faderObject = GameObject.FindWithTag(GameTags.Fader)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.Fader}\".");
        fadeOut = faderObject.GetComponent<ScreenFader>()
            ?? throw new InvalidOperationException($"{this}: '{faderObject.name}' is tagged \"{GameTags.Fader}\" but has no ScreenFader.");
        player = GameObject.FindWithTag(GameTags.Player);
        line = GetComponent<LineRenderer>();
        if (line != null) line.material = new Material("Sprites/Default") { color = Color.red };
        linePath = null;
        startDelayTime = 4f;
    }

    protected override void Start()
    {
        timer = 0f;
        alertTimer = 0f;
        playerAlive = true;
        stageClear = false;
        zombie.AddRange(GameObject.FindGameObjectsWithTag(GameTags.Enemy));
        if (zombie.Count > 0 && player == null)
            throw new InvalidOperationException($"{this}: the stage has zombies but no object tagged \"{GameTags.Player}\" to measure them from.");
        Time.timeScale = 1f;
        DataManager? data = DataManager.Instance;
        if (data == null) return;
        data.beforeStage = data.nowStage;
        data.Save();
    }

    protected override void Update()
    {
        ScreenFader fader = fadeOut!;
        float deltaTime = Time.deltaTime;

        if (!playerAlive)
        {
            if (timer == 0f) audioSource!.PlayOneShot(Clip(0), 1f);
            timer += deltaTime;
            if (timer > timeToDie) fader.EndScene();
            return;
        }
        if (stageClear)
        {
            fader.ClearScene();
            return;
        }
        if (!(sceneStartingDelay > startDelayTime))
        {
            sceneStartingDelay += deltaTime;
            return;
        }
        if (zombie.Count == 0) return;

        Vector3 playerPosition = player!.transform.position;
        for (int index = 0; index < zombie.Count; index++)
        {
            float distance = Vector3.Distance(zombie[index].transform.position, playerPosition);
            if (index == 0 || distance < enemyDistance) enemyDistance = distance;
        }

        if (enemyDistance < enemyAlertDistance)
        {
            alertTimer += deltaTime;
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
                audioSource!.PlayOneShot(Clip(1), volume);
                alertTimer = 0f;
            }
            fader.HeartBit(level);
        }
        else
        {
            fader.HeartBitOff();
            alertTimer = 0f;
        }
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
