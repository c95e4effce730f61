using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Data;
using Nightward.Flow;

namespace Nightward.Player;

/// <summary>
/// Steers the player: the start delay and walk, tap and joystick control, turning and the light's
/// aim, the walking animation and the footprints. All of it runs in the physics step.
/// </summary>
public sealed class PlayerMove : Component
{
    public float moveSpeed = 1f;
    public float runSpeed = 2.6f;
    /// <summary>The player's displacement of the current step.</summary>
    public Vector3 movement;
    public Rigidbody? playerRigidbody;
    public int floorMask;
    public float camRayLength = 100f;
    public AudioSource? audioSource;
    public GameController? gController;
    public Animator? anim;
    public NavMeshAgent? nav;
    public Vector3 hitPosition;
    public bool isMoveState;
    /// <summary>The player is running: the zombies hear it.</summary>
    public bool isRunState;
    public Vector3 dragBeforePosition;
    public bool isDrag;
    public GameObject? chkPrint;
    public float chkDistance;
    public bool startIs;
    public bool startMusicIs;
    public float startDelay;
    public float doubleTouchTime = 0.3f;
    public float oneTouchTime;
    /// <summary>The pending tap's floor point; zero means none.</summary>
    public Vector3 touchPosition;
    public float modifyMoveSpeed;
    public GameObject[] footStepLeftImage = [];
    public GameObject[] footStepRightImage = [];
    public AudioClip[] footStep = [];
    public int leftFootStepCount;
    public int rightFootStepCount;
    public int footStepSoundCount;
    public float repeatTime = 0.32f;
    public float timer;
    public List<GameObject> footPrintList = new();
    public Vector3 footPrintRotationEuler;
    public bool moveStartIs;
    public bool moveLastIs;
    /// <summary>The light the player carries.</summary>
    public Light? playerLight;

    /// <summary>
    /// The shadow option has changed: choose the quality level to match and bring the light back to
    /// full. Stages 1, 13 and 14 drive the light from their own events and are left alone.
    /// </summary>
    public void changeLightMax()
    {
        DataManager data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
        if (data.nowStage is 1 or 13 or 14) return;
        QualitySettings.SetQualityLevel(data.lightMax == 0 ? 1 : 0, true);
        if (playerLight != null) playerLight.intensity = 1.5f;
        data.Save();
    }

    /// <summary>The control option has changed: stand still, forget the pending tap, and show the controls of the new mode.</summary>
    public void changeLightControl()
    {
        DataManager data = DataManager.Instance ?? throw new InvalidOperationException($"{this}: the game data is gone (the game is quitting).");
        nav?.Stop();
        touchPosition = Vector3.Zero;
        data.Save();
        gController?.TouchController();
        SpriteRenderer? marker = chkPrint?.GetComponent<SpriteRenderer>();
        if (marker != null) marker.enabled = data.lightControl == 0;
        if (gController != null)
        {
            gController.linePath = null;
            gController.HidePathLine();
        }
        isMoveState = false;
    }
}
