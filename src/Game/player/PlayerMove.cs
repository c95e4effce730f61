/*
 * Runs in phases on FixedUpdate: a two-second wait, one step that plays the start sound and begins
 * the start walk, then normal play while the player lives. In play the saved control option picks
 * tap or joystick handling; both write isMoveState, isRunState, hitPosition and movement, and
 * Animating reads the results, so it comes last in the step. The walking, stopping and closing
 * steps share two foot counters and one timer, which decide whose print moves and when a step
 * sounds. Start already needs the GameController that Awake looks up.
 */
using Nightward.Data;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Engine.UI;
using Nightward.Flow;

namespace Nightward.Player;

/// <summary>
/// Steers the player: the start delay and walk, tap and joystick control, turning and the light's
/// aim, the walking animation and the footprints. All of it runs in the physics step.
/// </summary>
public sealed class PlayerMove : Component
{
    /// <summary>
    /// Values written to it: 0 standing, 1 walking, 2 running.
    /// </summary>
    private const string AnimationParameter = "PlayerAniStatus";
    private const float StartDelaySeconds = 2f;
    /// <summary>
    /// Measured on the floor in world units, not in pixels, so the same finger movement counts for
    /// more where the camera sees the floor from farther away.
    /// </summary>
    private const float DragThreshold = 0.6f;
    /// <summary>
    /// Lower bound of the distance that FadeMarker divides by; it keeps a tap at the player's feet
    /// from dividing by zero.
    /// </summary>
    private const float NearestMarkerDistance = 0.6f;
    private const float TouchRayLength = 100f;
    /// <summary>
    /// Stage 25 still allows running; from stage 26 on both control schemes force a walk.
    /// </summary>
    private const int LastRunningStage = 25;
    private const float JoystickRunBeyond = 0.8f;
    private const float JoystickSpeedFactor = 1.3f;
    private const float JoystickLightLead = 1.3f;
    private const float PrintGlide = 0.2f;
    private const float PrintStepOffset = 0.06f;
    private const int TrailPrintsPerFoot = 15;
    private const int TrailLength = 30;

    public float moveSpeed = 1f;
    public float runSpeed = 2.6f;
    /// <summary>The player's displacement of the current step.</summary>
    public Vector3 movement;
    public Rigidbody? playerRigidbody;
    public int floorMask;
    public float pointerRayLength = 100f;
    public AudioSource? audioSource;
    public GameController? gameController;
    public Animator? anim;
    public NavMeshAgent? nav;
    public Light? playerLight;
    /// <summary>
    /// Where the walk goes. A tap sets it to a floor point; the joystick rewrites it to the end of
    /// the current step.
    /// </summary>
    public Vector3 hitPosition;
    public bool isMoveState;
    /// <summary>The player is running: the zombies hear it.</summary>
    public bool isRunState;
    /// <summary>
    /// Floor point where the finger came down, compared with later points to tell a drag from a
    /// tap. It goes back to zero once the drag begins.
    /// </summary>
    public Vector3 dragBeforePosition;
    public bool isDrag;
    public GameObject? tapMarker;
    /// <summary>
    /// Distance to the marker when the tap was taken, at least 0.6; it is the full-strength
    /// reference for the marker's fade.
    /// </summary>
    public float tapMarkerDistance;
    public bool startIs;
    public bool startMusicIs;
    public float startDelay;
    public float doubleTouchTime = 0.3f;
    public float oneTouchTime;
    /// <summary>The pending tap's floor point; zero means none.</summary>
    public Vector3 touchPosition;
    public float modifyMoveSpeed;
    public GameObject[] leftPrints = [];
    public GameObject[] rightPrints = [];
    public StepSounds stepSounds = new();
    /// <summary>
    /// Serves two purposes: together with the right count it tells whose turn it is, and in the
    /// trail variant it is also the index of the next left print.
    /// </summary>
    public int leftFootStepCount;
    public int rightFootStepCount;
    public int footStepSoundCount;
    public float repeatTime = 0.32f;
    /// <summary>
    /// Seconds since the last beat. Walking, stopping and closing share it, so whoever ends a phase
    /// must set it back to zero.
    /// </summary>
    public float timer;
    public List<GameObject> footPrintList = new();
    public Vector3 footPrintRotationEuler;
    /// <summary>
    /// Set while walking and cleared by the stop step, so that a stop is noticed once.
    /// </summary>
    public bool moveStartIs;
    /// <summary>
    /// Set at the stop and cleared when the closing step has sounded, 0.3 seconds later.
    /// </summary>
    public bool moveLastIs;

    private SpriteRenderer? markerRenderer;
    private Material? markerMaterial;

    /// <summary>Tests drive the touch-screen branch on the desktop through this; null asks the platform.</summary>
    internal bool? mobilePlatformOverride;

    /// <summary>Floor rays cast since the stage began (the benchmark reads it).</summary>
    internal long floorRayCasts;

    private bool IsMobilePlatform => mobilePlatformOverride ?? Application.isMobilePlatform;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        nav = GetComponent<NavMeshAgent>();
        playerRigidbody = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        floorMask = GameLayers.FloorMask;
        GameObject? controllerObject = GameObject.FindWithTag(GameTags.GameController);
        gameController = controllerObject?.GetComponent<GameController>();

    }

    /// <summary>
    /// Climbs from the part's parent to the root and detaches the part only if this player is among
    /// its ancestors. A null part, or one that lies elsewhere in the scene, is left as it is.
    /// </summary>
    private void LetGo(GameObject? part)
    {
        if (part == null) return;
        for (Transform? walk = part.transform.Parent; walk != null; walk = walk.Parent)
        {
            if (walk != transform) continue;
            part.transform.SetParent(null, worldPositionStays: true);
            return;
        }
    }

    protected override void Start()
    {
        // The marker and the prints come in the player's template but lie on the floor in the
        // level: they must not walk along with the player. (Let go once every object is awake,
        // so that the scene has woken them under the player.)
        LetGo(tapMarker);
        foreach (GameObject print in leftPrints) LetGo(print);
        foreach (GameObject print in rightPrints) LetGo(print);

        startIs = false;
        // Holds until the start walk replaces it with a point one unit ahead.
        hitPosition = transform.position + 1.5f * transform.forward;
        startDelay = 0f;
        oneTouchTime = Time.time;
        playerLight = GetComponentInChildren<Light>();

        DataManager data = Data;
        if (!DrivesOwnLight(data.nowStage))
        {
            // A lightMax of 0 selects quality level 1, any other value level 0.
            QualitySettings.SetQualityLevel(data.lightMax == 0 ? 1 : 0, true);
            if (playerLight != null) playerLight.intensity = 1.5f;
        }

        markerRenderer = tapMarker?.GetComponent<SpriteRenderer>();
        // The marker belongs to tap control, which is lightControl 0; the joystick has no target
        // to mark.
        if (markerRenderer != null) markerRenderer.enabled = data.lightControl == 0;

        Controller.TouchController();
    }

    /// <summary>Stages 1, 13 and 14 drive the player light from their own events.</summary>
    private static bool DrivesOwnLight(int stage) => stage is 1 or 13 or 14;

    private static DataManager Data =>
        DataManager.Instance ?? throw new InvalidOperationException("The player needs the game data, but the game is quitting.");

    private GameController Controller =>
        gameController ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.GameController}\" with a GameController.");

    protected override void FixedUpdate()
    {
        // Until the two seconds are up nothing else runs: no input, no turning, no animation. With
        // steps of 0.02 seconds that is about a hundred steps.
        if (startDelay < StartDelaySeconds)
        {
            startDelay += Time.deltaTime;
            return;
        }
        if (startIs)
        {
            if (Controller.playerAlive)
            {
                // With time stopped, input must not turn the player or leave a tap behind for
                // later.
                if (Time.timeScale == 0f) return;
                if (Data.lightControl != 0)
                {
                    JoystickMove();
                    JoystickTurning();
                }
                else
                {
                    Move();
                    Turning();
                }
                // Needs the movement and the flags this step has just written: the prints point
                // along movement.
                Animating();
                return;
            }
            // A dead player's agent would otherwise carry on to its last destination.
            nav?.Stop();
            return;
        }
        // Reached while startIs is false; StartMoveAnimation sets it, so the following steps take
        // the branch above.
        if (!startMusicIs) StartMusicPlay();
        StartMoveAnimation();
        Animating();
    }

    public void StartMusicPlay()
    {
        Audio.PlayOneShot(stepSounds.stageStart ?? throw new InvalidOperationException($"{this}: stepSounds.stageStart is not set."), 1f);
        startMusicIs = true;
    }

    /// <summary>The start walk: one unit ahead.</summary>
    public void StartMoveAnimation()
    {
        hitPosition = transform.position + transform.forward;
        isMoveState = true;
        startIs = true;
    }

    /// <summary>One physics step of tap control.</summary>
    public void Move()
    {
        // Walking comes before reading input, so a tap taken in this step starts to move the
        // player in the next one.
        GameController controller = Controller;
        if (isMoveState && !controller.stageClear)
        {
            Vector3 position = transform.position;
            Vector3 toTarget = hitPosition - position;
            // Dropping the height puts the target level with the player, so arrival depends on X
            // and Z alone. Without it a floor point below the player's pivot would never count as
            // reached.
            toTarget.Y = 0f;
            Vector3 target = position + toTarget;
            modifyMoveSpeed = isRunState ? runSpeed : moveSpeed;
            // This point is not written to the transform: the agent carries the player. It gives
            // the displacement for the prints and the test for arrival. Walking at 1 unit a second
            // with a 0.02 second step, it lies 0.02 units ahead.
            Vector3 next = VectorMath.MoveTowards(position, target, modifyMoveSpeed * Time.deltaTime);
            movement = new Vector3(next.X - position.X, 0f, next.Z - position.Z);
            if (nav != null)
            {
                nav.SetDestination(hitPosition);
                nav.speed = modifyMoveSpeed;
                // Undoes an earlier Stop, such as the one made when the control option changes.
                nav.Resume();
            }
            // MoveTowards does not overshoot, so it returns the target itself once less than one
            // step remains.
            if (VectorMath.Approximately(next, target))
            {
                isMoveState = false;
                isRunState = false;
            }
            FadeMarker();
        }
        if (controller.stageClear) nav?.Stop();

        if (IsMobilePlatform) ReadTouch();
        else ReadMouse();

        if (!VectorMath.Approximately(touchPosition, Vector3.Zero)) TakeTap();
    }

    /// <summary>
    /// Fades the marker as the player nears it: the opacity is the remaining distance divided by
    /// the distance at the tap. Tapped from 4 units away, it stands at 0.25 when 1 unit is left.
    /// </summary>
    private void FadeMarker()
    {
        if (tapMarker == null || markerRenderer == null) return;
        markerMaterial ??= markerRenderer.material;
        if (markerMaterial == null) return;
        Color color = markerMaterial.color;
        // Before the first tap (the start walk) nothing has set the distance yet: use its floor.
        color.a = Vector3.Distance(transform.position, tapMarker.transform.position) / MathF.Max(tapMarkerDistance, NearestMarkerDistance);
        markerMaterial.color = color;
    }

    /// <summary>
    /// Follows the first finger through its phases. Coming down records the floor point, moving
    /// more than 0.6 units from it starts a drag that turns the player, and lifting without a drag
    /// leaves a tap for TakeTap.
    /// </summary>
    private void ReadTouch()
    {
        Log.Info("Mobile Touch");
        if (Input.touchCount <= 0) return;
        if (Input.GetTouch(0).phase == TouchPhase.Began)
        {
            if (CastFloorRay(Input.GetTouch(0).position, TouchRayLength, out Vector3 point)) dragBeforePosition = point;
        }
        if (Input.GetTouch(0).phase == TouchPhase.Moved)
        {
            Vector3 screen = ScreenPoint(Input.GetTouch(0).position);
            // Once a drag has begun the threshold no longer applies, so moving back near the start
            // keeps turning the player.
            if (isDrag)
            {
                DragTurning(screen);
            }
            else if (CastFloorRay(Input.GetTouch(0).position, TouchRayLength, out Vector3 point) && Vector3.Distance(point, dragBeforePosition) > DragThreshold)
            {
                isDrag = true;
                dragBeforePosition = Vector3.Zero;
                DragTurning(screen);
            }
        }
        if (Input.GetTouch(0).phase == TouchPhase.Ended)
        {
            // A lift that ends a drag must not also send the player walking; isDrag is cleared
            // after this test for that reason.
            if (!isDrag && CastFloorRay(Input.GetTouch(0).position, TouchRayLength, out Vector3 point)) touchPosition = point;
            isDrag = false;
        }
    }

    private void ReadMouse()
    {
        // The click counts when the button is released. A ray that misses the floor leaves
        // touchPosition unchanged, so no tap is taken.
        if (!Input.GetMouseButtonUp(0)) return;
        Vector3 pointer = Input.mousePosition;
        if (CastFloorRay(new Vector2(pointer.X, pointer.Y), TouchRayLength, out Vector3 point) && Time.timeScale != 0f) touchPosition = point;
    }

    private void TakeTap()
    {
        float now = Time.time;
        // A second tap within 0.3 seconds of the last one means run. Taps at 10.0 and 10.2 run;
        // another at 10.6 goes back to walking, as 0.4 is too long. The comparison has to come
        // before oneTouchTime is overwritten.
        isRunState = now - oneTouchTime < doubleTouchTime;
        if (Data.nowStage > LastRunningStage) isRunState = false;
        oneTouchTime = now;
        hitPosition = touchPosition;
        isMoveState = true;
        var onFloor = new Vector3(touchPosition.X, 0f, touchPosition.Z);
        tapMarkerDistance = MathF.Max(NearestMarkerDistance, Vector3.Distance(transform.position, onFloor));
        if (tapMarker != null)
        {
            tapMarker.transform.position = onFloor;
            if (markerRenderer != null)
            {
                markerMaterial ??= markerRenderer.material;
                // Back to full opacity, since the walk to the previous marker has faded this same
                // material.
                if (markerMaterial != null) markerMaterial.color = Color.white;
            }
        }
        // Marks the tap as used. Left in place, it would be taken again in the next step and, so
        // soon after the first, be read as a double tap.
        touchPosition = Vector3.Zero;
    }

    /// <summary>One physics step of joystick control.</summary>
    public void JoystickMove()
    {
        if (Controller.stageClear) return;
        Vector2 axes = Joystick.Axes(GameJoysticks.Move);
        float distance = Joystick.Distance(GameJoysticks.Move);
        float speed;
        if (axes.X != 0f || axes.Y != 0f)
        {
            // Exactly 0.8 still walks.
            isRunState = distance > JoystickRunBeyond;
            isMoveState = true;
            if (Data.nowStage > LastRunningStage) isRunState = false;
            speed = isRunState ? runSpeed : moveSpeed;
        }
        else
        {
            isMoveState = false;
            isRunState = false;
            speed = moveSpeed;
        }
        modifyMoveSpeed = speed;
        // The stick's axes map straight to world X and Z, whichever way the player faces.
        var direction = new Vector3(axes.X, 0f, axes.Y);
        // Makes speed independent of how far the stick is pushed, apart from the switch to
        // running: 1 × 1.3 = 1.3 units a second walking, 2.6 × 1.3 = 3.38 running. A zero vector
        // has no direction and is left out, as normalizing it would divide by zero.
        if (direction != Vector3.Zero) direction = Vector3.Normalize(direction);
        movement = direction * Time.deltaTime * modifyMoveSpeed * JoystickSpeedFactor;
        Vector3 position = transform.position;
        if (playerRigidbody != null) playerRigidbody.MovePosition(position + movement);
        else transform.position = position + movement;
        hitPosition = position + movement;
    }

    /// <summary>Faces the floor point under the pointer and aims the light just beyond it.</summary>
    public void Turning()
    {
        Vector3 pointer = Input.mousePosition;
        var screen = new Vector2(pointer.X, pointer.Y);
        // If the pointer is off the floor, both the facing and the light stay as they were.
        if (CastFloorRay(screen, pointerRayLength, out Vector3 point)) Face(point - transform.position);
        if (CastFloorRay(screen, pointerRayLength, out point) && playerLight != null)
        {
            Transform lightTransform = playerLight.transform;
            // The two extra units flatten the beam. With the light 2 units above the floor and the
            // point 3 units ahead, the aim drops 2 over a distance of 5 instead of 3.
            Vector3 aim = point - lightTransform.position + 2f * transform.forward;
            lightTransform.rotation = QuaternionMath.LookRotation(aim);
        }
    }

    /// <summary>Turns toward the floor under a dragging finger at once; the light follows in <see cref="Turning"/>.</summary>
    public void DragTurning(Vector3 dragPosition)
    {
        if (CastFloorRay(new Vector2(dragPosition.X, dragPosition.Y), pointerRayLength, out Vector3 point)) Face(point - transform.position);
    }

    /// <summary>Turns along the turn joystick and aims the light five units out that way.</summary>
    public void JoystickTurning()
    {
        Vector2 axes = Joystick.Axes(GameJoysticks.Turn);
        var push = new Vector3(axes.X, 0f, axes.Y);
        // A stick at rest gives no direction, so the last facing and aim are kept.
        if (VectorMath.Approximately(push, Vector3.Zero)) return;
        Face(new Vector3(5f * axes.X, 0f, 5f * axes.Y));
        if (playerLight == null) return;
        Transform lightTransform = playerLight.transform;
        // The push is not normalized here, so a half push aims about 2.5 units out and a full one
        // 5, before the lead is added.
        Vector3 aim = transform.position + 5f * push - lightTransform.position + JoystickLightLead * transform.forward;
        lightTransform.rotation = QuaternionMath.LookRotation(aim);
    }

    /// <summary>
    /// Ignores the height difference, so the player turns about the vertical axis and does not tilt
    /// toward a floor point. The turn goes through the physics body if there is one.
    /// </summary>
    private void Face(Vector3 direction)
    {
        Quaternion facing = QuaternionMath.LookRotation(new Vector3(direction.X, 0f, direction.Z));
        if (playerRigidbody != null) playerRigidbody.MoveRotation(facing);
        else transform.rotation = facing;
    }

    /// <summary>
    /// Returns false with a zero point when there is no main camera or the ray misses the floor
    /// layer within the length. Callers must test the result before using the point, as zero also
    /// means "no tap" in touchPosition.
    /// </summary>
    private bool CastFloorRay(Vector2 screen, float length, out Vector3 point)
    {
        point = Vector3.Zero;
        Camera? camera = Camera.main;
        if (camera == null) return false;
        floorRayCasts++;
        if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(screen, 0f)), out RaycastHit hit, length, floorMask)) return false;
        point = hit.point;
        return true;
    }

    private static Vector3 ScreenPoint(Vector2 screen) => new(screen, 0f);

    /// <summary>The walking animation, the footprints and the step sounds of one physics step.</summary>
    public void Animating()
    {
        if (isMoveState && !Controller.stageClear)
        {
            moveStartIs = true;
            WalkingStep();
            return;
        }
        // Also reached when the stage is cleared in mid-walk, so the figure stops then even if
        // isMoveState is still set.
        anim?.SetInteger(AnimationParameter, 0);
        if (moveStartIs)
        {
            moveLastIs = true;
            StopStep();
        }
        // Runs in the same step as StopStep and on until its 0.3 seconds are over, unless a new
        // walk starts first.
        if (moveLastIs) ClosingStep();
    }

    /// <summary>The walking step: the prints take turns following the feet, a step sounds at each beat.</summary>
    public void WalkingStep()
    {
        timer += Time.deltaTime;
        repeatTime = isRunState ? 0.4f : 0.6f;
        anim?.SetInteger(AnimationParameter, isRunState ? 2 : 1);
        Vector3 bodyPosition = BodyPosition;
        var ground = new Vector3(bodyPosition.X, 0f, bodyPosition.Z);
        // The other print stays where it was last put; that is what makes the two look like steps.
        if (LeftFootsTurn)
        {
            Transform print = FirstPrint(leftPrints, "leftPrints");
            Glide(print, ground);
            PrintRotation(print, movement);
        }
        else
        {
            Transform print = FirstPrint(rightPrints, "rightPrints");
            Glide(print, ground);
            PrintRotation(print, movement);
            // Must follow the rotation, since right depends on it. The nudge repeats every step
            // while the glide takes back a fifth, so the sideways offset tends toward 0.06 / 0.2 =
            // 0.3 units.
            print.position += print.right * PrintStepOffset;
        }
        if (timer >= repeatTime)
        {
            StepSound();
            timer = 0f;
            ToggleFoot();
        }
    }

    /// <summary>The stop step, once in the first standing step after moving.</summary>
    public void StopStep()
    {
        moveStartIs = false;
        StepSound();
        // Passes the turn, so the print that was following stays put as the standing one and
        // ClosingStep brings up the other. The timer reset below gives that its full 0.3 seconds.
        ToggleFoot();
        timer = 0f;
    }

    /// <summary>The closing step: the trailing print comes up beside the other, then a last step sounds.</summary>
    public void ClosingStep()
    {
        timer += Time.deltaTime;
        repeatTime = 0.3f;
        Transform moving, standing;
        float offset;
        if (LeftFootsTurn)
        {
            moving = FirstPrint(leftPrints, "leftPrints");
            standing = FirstPrint(rightPrints, "rightPrints");
            offset = -PrintStepOffset;
        }
        else
        {
            moving = FirstPrint(rightPrints, "rightPrints");
            standing = FirstPrint(leftPrints, "leftPrints");
            offset = PrintStepOffset;
        }
        // Rotation first: the sideways offset further down is taken along the moving print's own
        // right.
        moving.rotation = standing.rotation;
        Vector3 standingPosition = standing.position;
        Glide(moving, new Vector3(standingPosition.X, 0f, standingPosition.Z));
        moving.position += moving.right * offset;
        if (timer >= 0.3f)
        {
            // The turn is not passed on here, so the next walk starts with the print that has just
            // closed up.
            moveLastIs = false;
            StepSound();
            timer = 0f;
        }
    }

    /// <summary>Trail variant: lays a separate print at each beat, keeping the newest thirty.</summary>
    public void TrailStep()
    {
        timer += Time.deltaTime;
        repeatTime = isRunState ? 0.33f : 0.58f;
        anim?.SetInteger(AnimationParameter, isRunState ? 2 : 1);
        if (timer < repeatTime) return;
        bool left = LeftFootsTurn;
        GameObject print = left ? TrailPrint(leftPrints, leftFootStepCount, "leftPrints") : TrailPrint(rightPrints, rightFootStepCount, "rightPrints");
        float offset = left ? -0.1f : 0.1f;
        Vector3 bodyPosition = BodyPosition;
        print.transform.position = new Vector3(bodyPosition.X, 0f, bodyPosition.Z);
        // With more than two corners the path bends, so the print points at corner 1, the next
        // bend; otherwise it points straight at the target.
        Vector3 aim = nav != null && nav.pathCorners.Count > 2 ? nav.pathCorners[1] : hitPosition;
        PrintRotation(print.transform, aim - transform.position);
        print.transform.position += print.transform.right * offset;
        LayTrailPrint(print, left);
        StepSound();
        timer = 0f;
    }

    /// <summary>Trail variant of the stop: the last print beside the newest one.</summary>
    public void TrailClosingStep()
    {
        timer += Time.deltaTime;
        repeatTime = 0.3f;
        if (timer < 0.3f) return;
        // The closing print copies its place and heading from the newest one, so the list must not
        // be empty.
        if (footPrintList.Count == 0) throw new InvalidOperationException($"{this}: the closing print of the trail needs a print laid before it.");
        Transform newest = footPrintList[^1].transform;
        Vector3 newestPosition = newest.position;
        bool left = LeftFootsTurn;
        GameObject print = left ? TrailPrint(leftPrints, leftFootStepCount, "leftPrints") : TrailPrint(rightPrints, rightFootStepCount, "rightPrints");
        // Twice the offset of TrailStep, because the newest print already lies 0.1 to its own
        // side: from a left print at -0.1, adding 0.2 puts the right one at +0.1.
        float offset = left ? -0.2f : 0.2f;
        print.transform.rotation = newest.rotation;
        print.transform.position = new Vector3(newestPosition.X, 0f, newestPosition.Z);
        print.transform.position += print.transform.right * offset;
        LayTrailPrint(print, left);
        moveStartIs = false;
        StepSound();
        timer = 0f;
    }

    private void LayTrailPrint(GameObject print, bool left)
    {
        footPrintList.Add(print);
        // Fifteen prints a foot, fewer when the template gives fewer.
        if (left) leftFootStepCount = NextTrailIndex(leftFootStepCount, leftPrints.Length);
        else rightFootStepCount = NextTrailIndex(rightFootStepCount, rightPrints.Length);
        // Drops the oldest entry from the list but leaves the object alone. With fifteen prints a
        // foot, the 31st entry is the same object as the first, laid again.
        if (footPrintList.Count > TrailLength) footPrintList.RemoveAt(0);
    }

    /// <summary>
    /// Wraps to 0 at fifteen or at the number of prints, whichever is smaller: 14 goes to 0, and
    /// with 8 prints so does 7.
    /// </summary>
    private static int NextTrailIndex(int index, int prints)
    {
        int next = index + 1;
        return next >= Math.Min(TrailPrintsPerFoot, prints) ? 0 : next;
    }

    private GameObject TrailPrint(GameObject[] prints, int index, string field)
    {
        if (prints.Length == 0) throw new InvalidOperationException($"{this}: {field} holds no footprint.");
        return prints[index % prints.Length];
    }

    /// <summary>
    /// Equal counts mean left. In the trail variant left goes from 0 to 1, so right is next; right
    /// then reaches 1 and it is left's turn again. Taking strict turns relies on both counts
    /// wrapping at the same number.
    /// </summary>
    private bool LeftFootsTurn => leftFootStepCount == rightFootStepCount;

    /// <summary>
    /// Flips the left count alone; with the right count at 0, that switches the result of
    /// LeftFootsTurn each time.
    /// </summary>
    private void ToggleFoot() => leftFootStepCount = leftFootStepCount == 0 ? 1 : 0;

    private Vector3 BodyPosition => playerRigidbody != null ? playerRigidbody.position : transform.position;

    private Transform FirstPrint(GameObject[] prints, string field) =>
        prints.Length > 0 && prints[0] != null
            ? prints[0].transform
            : throw new InvalidOperationException($"{this}: {field} needs a footprint in entry 0.");

    /// <summary>
    /// Covers a fifth of the remaining distance per call: 1 unit away becomes 0.8, then 0.64. The
    /// print trails behind smoothly and depends on being called once per physics step.
    /// </summary>
    private static void Glide(Transform print, Vector3 ground) => print.position = VectorMath.Lerp(print.position, ground, PrintGlide);

    /// <summary>Lays a print flat on the floor, pointing along <paramref name="direction"/>.</summary>
    private void PrintRotation(Transform print, Vector3 direction)
    {
        Vector3 euler = QuaternionMath.ToEuler(QuaternionMath.LookRotation(direction));
        // The 90 degrees about X lay the upright sprite flat; the heading comes from the
        // direction's Y angle.
        footPrintRotationEuler = new Vector3(90f, euler.Y, euler.Z);
        print.rotation = QuaternionMath.Euler(footPrintRotationEuler);
    }

    private void StepSound()
    {
        // Cycles 1, 2, 3, 0, advancing before the sound plays, so a fresh player's first step uses
        // entry 1.
        footStepSoundCount = footStepSoundCount + 1 >= 4 ? 0 : footStepSoundCount + 1;
        if (isRunState) Audio.PlayOneShot(Step(stepSounds.run, nameof(stepSounds.run)), 1f);
        else Audio.PlayOneShot(Step(stepSounds.walk, nameof(stepSounds.walk)), 0.5f);
    }

    private AudioSource Audio =>
        audioSource ?? throw new InvalidOperationException($"{this}: the player needs an AudioSource for its steps and the start sound.");

    /// <summary>
    /// The remainder lets lists shorter than four work: with 3 clips, counter 3 plays entry 0. An
    /// empty list or an unset entry throws.
    /// </summary>
    private AudioClip Step(List<AudioClip> clips, string slot) =>
        clips.Count > 0 && clips[footStepSoundCount % clips.Count] is AudioClip clip
            ? clip
            : throw new InvalidOperationException($"{this}: stepSounds.{slot} holds no step sound for step {footStepSoundCount}.");

    /// <summary>The shadow option changed: set the quality level and the light, and save.</summary>
    public void changeLightMax()
    {
        DataManager data = Data;
        // Returns before the save as well, so on these stages nothing is applied or written here.
        if (DrivesOwnLight(data.nowStage)) return;
        QualitySettings.SetQualityLevel(data.lightMax == 0 ? 1 : 0, true);
        if (playerLight != null) playerLight.intensity = 1.5f;
        data.Save();
    }

    /// <summary>The control option changed: stand still, drop the pending tap, show the right controls.</summary>
    public void changeLightControl()
    {
        nav?.Stop();
        touchPosition = Vector3.Zero;
        DataManager data = Data;
        data.Save();
        GameController controller = Controller;
        controller.TouchController();
        // Looks the renderer up again in case Start has not yet done so or found none.
        markerRenderer ??= tapMarker?.GetComponent<SpriteRenderer>();
        if (markerRenderer != null) markerRenderer.enabled = data.lightControl == 0;
        controller.linePath = null;
        controller.HidePathLine();
        // Needed besides the Stop above: with the flag still set, the next Move would resume the
        // agent toward the old target.
        isMoveState = false;
    }
}
