using Nightward.Engine.Animation;
using Nightward.Engine.Audio;

namespace Nightward.Player;

/// <summary>
/// The walk as it is seen and heard: the body's stand, walk or run animation, a step sound at
/// each beat, and the pair of footprints that take turns following the feet. When the player
/// stops, one more step sounds and the trailing print comes up beside the other with a last one.
/// </summary>
public sealed class Footsteps : Component
{
    private const string AnimationParameter = "PlayerAniStatus";
    private const int Standing = 0;
    private const int Walking = 1;
    private const int Running = 2;
    private const float WalkingBeat = 0.6f;
    private const float RunningBeat = 0.4f;
    private const float ClosingBeat = 0.3f;
    private const float PrintGlide = 0.2f;
    private const float PrintStepOffset = 0.06f;

    public GameObject leftPrint = null!;
    public GameObject rightPrint = null!;
    public StepSounds stepSounds = null!;

    /// <summary>The left print moves at this beat, the right one at the next.</summary>
    internal bool leftFootsTurn = true;
    /// <summary>Seconds since the last beat.</summary>
    internal float sinceBeat;
    /// <summary>The player walked in an earlier step: the stop step is due when it stands.</summary>
    internal bool stopStepDue;
    /// <summary>The trailing print is coming up beside the other.</summary>
    internal bool closingStepRunning;

    private int stepSoundIndex;
    private PlayerSteering steering = null!;
    private Animator animator = null!;
    private AudioSource audioSource = null!;
    private Rigidbody body = null!;
    private Transform left = null!;
    private Transform right = null!;
    private List<AudioClip> walkSteps = null!;
    private List<AudioClip> runSteps = null!;

    protected override void Awake()
    {
        steering = GetComponent<PlayerSteering>()
            ?? throw new InvalidOperationException($"{this}: the footsteps follow a PlayerSteering on the player's object, and there is none.");
        animator = GetComponent<Animator>()
            ?? throw new InvalidOperationException($"{this}: the player's object needs an Animator for its walk.");
        audioSource = GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{this}: the player's object needs an AudioSource for its steps.");
        body = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{this}: the prints follow the player's Rigidbody, and its object has none.");
        left = (leftPrint ?? throw new InvalidOperationException($"{this}: leftPrint is not set.")).transform;
        right = (rightPrint ?? throw new InvalidOperationException($"{this}: rightPrint is not set.")).transform;
        StepSounds sounds = stepSounds ?? throw new InvalidOperationException($"{this}: stepSounds is not set; it names the \"run\" and \"walk\" clips.");
        walkSteps = Clips(sounds.walk, "walk");
        runSteps = Clips(sounds.run, "run");
    }

    protected override void Start()
    {
        // The prints lie on the floor, not on the player (let go once everything is awake).
        LooseParts.LetGo(this, left);
        LooseParts.LetGo(this, right);
    }

    /// <summary>One physics step of the walk; <paramref name="walking"/> is false once the player stands or the stage is won.</summary>
    internal void Step(bool walking)
    {
        if (walking)
        {
            stopStepDue = true;
            WalkingStep();
            return;
        }
        animator.SetInteger(AnimationParameter, Standing);
        if (stopStepDue)
        {
            closingStepRunning = true;
            StopStep();
        }
        if (closingStepRunning) ClosingStep();
    }

    /// <summary>Lays a print flat on the floor, pointing along <paramref name="direction"/>.</summary>
    internal static void LieAlong(Transform print, Vector3 direction)
    {
        Vector3 euler = QuaternionMath.ToEuler(QuaternionMath.LookRotation(direction));
        print.rotation = QuaternionMath.Euler(new Vector3(90f, euler.Y, euler.Z));
    }

    /// <summary>The prints take turns following the feet; a step sounds at each beat.</summary>
    private void WalkingStep()
    {
        sinceBeat += Time.deltaTime;
        bool running = steering.isRunning;
        animator.SetInteger(AnimationParameter, running ? Running : Walking);
        Vector3 bodyPosition = body.position;
        var ground = new Vector3(bodyPosition.X, 0f, bodyPosition.Z);
        Transform print = leftFootsTurn ? left : right;
        Glide(print, ground);
        LieAlong(print, steering.movement);
        // The right print settles 0.3 to the right of the track, where this offset and the glide balance.
        if (!leftFootsTurn) print.position += print.right * PrintStepOffset;
        if (sinceBeat >= (running ? RunningBeat : WalkingBeat))
        {
            StepSound();
            sinceBeat = 0f;
            leftFootsTurn = !leftFootsTurn;
        }
    }

    /// <summary>The first standing step after walking: one more step sounds.</summary>
    private void StopStep()
    {
        stopStepDue = false;
        StepSound();
        leftFootsTurn = !leftFootsTurn;
        sinceBeat = 0f;
    }

    /// <summary>The trailing print comes up beside the other, then a last step sounds.</summary>
    private void ClosingStep()
    {
        sinceBeat += Time.deltaTime;
        Transform moving = leftFootsTurn ? left : right;
        Transform standing = leftFootsTurn ? right : left;
        float offset = leftFootsTurn ? -PrintStepOffset : PrintStepOffset;
        moving.rotation = standing.rotation;
        Vector3 standingPosition = standing.position;
        Glide(moving, new Vector3(standingPosition.X, 0f, standingPosition.Z));
        moving.position += moving.right * offset;
        if (sinceBeat >= ClosingBeat)
        {
            closingStepRunning = false;
            StepSound();
            sinceBeat = 0f;
        }
    }

    private static void Glide(Transform print, Vector3 ground) => print.position = VectorMath.Lerp(print.position, ground, PrintGlide);

    private void StepSound()
    {
        bool running = steering.isRunning;
        List<AudioClip> clips = running ? runSteps : walkSteps;
        stepSoundIndex = stepSoundIndex + 1 >= clips.Count ? 0 : stepSoundIndex + 1;
        audioSource.PlayOneShot(clips[stepSoundIndex], running ? 1f : 0.5f);
    }

    private List<AudioClip> Clips(List<AudioClip> clips, string slot)
    {
        if (clips.Count == 0) throw new InvalidOperationException($"{this}: stepSounds.{slot} holds no clip.");
        for (int index = 0; index < clips.Count; index++)
        {
            if (clips[index] == null) throw new InvalidOperationException($"{this}: stepSounds.{slot}[{index}] is not set.");
        }
        return clips;
    }
}
