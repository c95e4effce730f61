using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>
/// The first stage's lesson: the walking hints wait for the player at a spot; there the player
/// light stutters and the turning hints take over, until the player turns.
/// </summary>
public sealed class WalkAndTurnLesson : Component
{
    public GameObject? walkHint;
    public GameObject? exitHint;
    public GameObject? walkTap;
    public GameObject? exitTap;
    public Collider? playerCollider;
    public GameObject? player;
    public Light? playerLight;
    public AudioSource? audioSource;
    public bool isInTrigger;
    public bool soundPlayIs;
    public bool eventEnd;
    public float timer;

    private Animator? walkHintAnimator, exitHintAnimator, walkTapAnimator, exitTapAnimator;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");
        player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".");
        playerCollider = player.GetComponent<Collider>();
        playerLight = player.GetComponentInChildren<Light>()
            ?? throw new InvalidOperationException($"{this}: the player '{player.name}' carries no Light.");
        timer = 0f;
        walkHintAnimator = HintNumber.Of(walkHint, this, nameof(walkHint));
        exitHintAnimator = HintNumber.Of(exitHint, this, nameof(exitHint));
        walkTapAnimator = HintNumber.Of(walkTap, this, nameof(walkTap));
        exitTapAnimator = HintNumber.Of(exitTap, this, nameof(exitTap));
        walkHintAnimator.SetInteger(HintNumber.Parameter, 3);
        walkTapAnimator.SetInteger(HintNumber.Parameter, 3);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (playerCollider != null && other == playerCollider) isInTrigger = true;
    }

    protected override void Update()
    {
        if (!isInTrigger) return;
        if (!soundPlayIs)
        {
            walkHintAnimator!.SetInteger(HintNumber.Parameter, 2);
            walkTapAnimator!.SetInteger(HintNumber.Parameter, 2);
            soundPlayIs = true;
            audioSource!.Play();
            return;
        }
        if (eventEnd) return;
        timer += Time.deltaTime;
        if (timer <= 1f) playerLight!.intensity = LightFlicker.Recovering(timer);
        if (!TurnTest.HasTurned(player!.transform)) return;
        eventEnd = true;
        gameObject.SetActive(false);
        walkHintAnimator!.SetInteger(HintNumber.Parameter, 0);
        walkTapAnimator!.SetInteger(HintNumber.Parameter, 0);
        exitHintAnimator!.SetInteger(HintNumber.Parameter, 1);
        exitTapAnimator!.SetInteger(HintNumber.Parameter, 1);
    }
}
