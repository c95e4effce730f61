/*
 * Runs the lesson as steps spread over frames, with its progress kept in three flags.
 * OnTriggerStay only records that the player arrived, and Update does the rest: one frame starts
 * the sound and swaps the first hints, and the frames after it run the timer and wait for the
 * turn. Start has to come first, since it fills the references that Update uses unchecked.
 */
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>
/// The first stage's lesson: the walking hints wait for the player at a spot; there the player
/// light stutters and the turning hints take over, until the player turns.
/// </summary>
public sealed class Stage1Event : Component
{
    public GameObject? tutor1;
    public GameObject? tutor2;
    public GameObject? tap1;
    public GameObject? tap2;
    public Collider? chkCollider;
    public GameObject? player;
    public Light? playerLight;
    public AudioSource? audioSource;
    public bool isInTrigger;
    public bool soundPlayIs;
    public bool eventEnd;
    public float timer;

    private Animator? tutor1Hint, tutor2Hint, tap1Hint, tap2Hint;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");
        player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".");
        chkCollider = player.GetComponent<Collider>();
        playerLight = player.GetComponentInChildren<Light>()
            ?? throw new InvalidOperationException($"{this}: the player '{player.name}' carries no Light.");
        timer = 0f;
        // Of throws when the object or its Animator is missing, so a badly set up stage stops here
        // and not halfway through the lesson.
        tutor1Hint = HintNumber.Of(tutor1, this, nameof(tutor1));
        tutor2Hint = HintNumber.Of(tutor2, this, nameof(tutor2));
        tap1Hint = HintNumber.Of(tap1, this, nameof(tap1));
        tap2Hint = HintNumber.Of(tap2, this, nameof(tap2));
        tutor1Hint.SetInteger(HintNumber.Parameter, 3);
        tap1Hint.SetInteger(HintNumber.Parameter, 3);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Nothing here clears the flag again, so the lesson carries on even if the player leaves
        // the spot.
        if (chkCollider != null && other == chkCollider) isInTrigger = true;
    }

    protected override void Update()
    {
        if (!isInTrigger) return;
        if (!soundPlayIs)
        {
            tutor1Hint!.SetInteger(HintNumber.Parameter, 2);
            tap1Hint!.SetInteger(HintNumber.Parameter, 2);
            soundPlayIs = true;
            audioSource!.Play();
            // Leaving here means the timer starts counting in the frame after the sound.
            return;
        }
        if (eventEnd) return;
        timer += Time.deltaTime;
        if (timer <= 1f) playerLight!.intensity = LightFlicker.Recovering(timer);
        // A turn ends the lesson at whatever time it comes, even before the timer reaches 1 s.
        if (!TurnTest.HasTurned(player!.transform)) return;
        eventEnd = true;
        // Switching the object off does not cut this call short, so the four hint changes below
        // still happen.
        gameObject.SetActive(false);
        tutor1Hint!.SetInteger(HintNumber.Parameter, 0);
        tap1Hint!.SetInteger(HintNumber.Parameter, 0);
        tutor2Hint!.SetInteger(HintNumber.Parameter, 1);
        tap2Hint!.SetInteger(HintNumber.Parameter, 1);
    }
}
