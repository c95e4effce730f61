using Nightward.Engine.Animation;

namespace Nightward.Level;

/// <summary>The second stage's hint: shown from the start, hidden once the player reaches its spot or turns from the way it started facing.</summary>
public sealed class RunLesson : Component
{
    public GameObject hint = null!;
    public GameObject player = null!;

    private Animator hintAnimator = null!;
    private Collider? playerCollider;
    private Quaternion startFacing;

    protected override void Start()
    {
        hintAnimator = HintNumber.Of(hint, this, nameof(hint));
        if (player == null) throw new InvalidOperationException($"{this}: 'player' names no object.");
        playerCollider = player.GetComponent<Collider>();
        startFacing = player.transform.localRotation;
        hintAnimator.SetInteger(HintNumber.Parameter, 2);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (playerCollider != null && other == playerCollider) hintAnimator.SetInteger(HintNumber.Parameter, 0);
    }

    protected override void Update()
    {
        if (TurnTest.HasTurned(player.transform, startFacing)) hintAnimator.SetInteger(HintNumber.Parameter, 0);
    }
}
