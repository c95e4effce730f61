using System.Collections;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>
/// The first stage's lesson: the walking hints wait for the player at a spot; there the player
/// light stutters and the turning hints take over, until the player turns.
/// </summary>
public sealed class WalkAndTurnLesson : TriggeredMoment
{
    private const int Hidden = 0, ExitShown = 1, TurnShown = 2, WalkShown = 3;

    /// <summary>The hint that teaches walking, then turning.</summary>
    public GameObject walkHint = null!;
    /// <summary>The hint that shows the way out once the player has turned.</summary>
    public GameObject exitHint = null!;
    /// <summary>The tapping hints that go with them.</summary>
    public GameObject walkTap = null!;
    public GameObject exitTap = null!;

    private Transform player = null!;
    private Quaternion startFacing;
    private Collider? playerCollider;
    private Light playerLight = null!;
    private AudioSource sound = null!;
    private Animator walkHintAnimator = null!, exitHintAnimator = null!, walkTapAnimator = null!, exitTapAnimator = null!;
    // Made with the stage, as the moment is: the lesson's frames make no garbage.
    private Sequence flicker = null!, untilThePlayerTurns = null!;
    private WaitUntil turned = null!;

    protected override void Start()
    {
        sound = OwnSound();
        GameObject playerObject = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".");
        player = playerObject.transform;
        startFacing = player.localRotation;
        playerCollider = playerObject.GetComponent<Collider>();
        playerLight = StageEventParts.PlayerLight(this);
        walkHintAnimator = HintNumber.Of(walkHint, this, nameof(walkHint));
        exitHintAnimator = HintNumber.Of(exitHint, this, nameof(exitHint));
        walkTapAnimator = HintNumber.Of(walkTap, this, nameof(walkTap));
        exitTapAnimator = HintNumber.Of(exitTap, this, nameof(exitTap));
        ShowWalking(WalkShown);
        flicker = MakeSequence(LightFlicker.Recovering(playerLight));
        untilThePlayerTurns = MakeSequence(UntilThePlayerTurns());
        turned = Wait.Until(HasTurned);
    }

    /// <summary>Only the player's own collision shape reaches the spot; a zombie there starts nothing.</summary>
    protected override bool Starts(Collider other) => playerCollider != null && other == playerCollider;

    protected override IEnumerator Moment()
    {
        ShowWalking(TurnShown);
        sound.Play();
        // From the next frame the light stutters for a second, while the hints wait for a turn.
        yield return null;
        StartSequence(flicker);
        StartSequence(untilThePlayerTurns);
    }

    /// <summary>Started after the stutter, so in each frame the light has its say before the turn ends the lesson.</summary>
    private IEnumerator UntilThePlayerTurns()
    {
        yield return turned;
        gameObject.SetActive(false);
        ShowWalking(Hidden);
        exitHintAnimator.SetInteger(HintNumber.Parameter, ExitShown);
        exitTapAnimator.SetInteger(HintNumber.Parameter, ExitShown);
    }

    private bool HasTurned() => TurnTest.HasTurned(player, startFacing);

    private void ShowWalking(int hint)
    {
        walkHintAnimator.SetInteger(HintNumber.Parameter, hint);
        walkTapAnimator.SetInteger(HintNumber.Parameter, hint);
    }
}
