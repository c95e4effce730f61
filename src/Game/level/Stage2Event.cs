/*
 * Sets the hint's animator number to 2 at the start and to 0 from either of two checks: a contact
 * with the player's own collider, or the turn test run each frame. Nothing here sets it back to 2.
 */
using Nightward.Engine.Animation;

namespace Nightward.Level;

/// <summary>The second stage's hint: shown from the start, hidden once the player reaches its spot or turns.</summary>
public sealed class Stage2Event : Component
{
    public GameObject? tutor1;
    public GameObject? player;

    private Animator? hint;
    private Collider? playerCollider;

    protected override void Start()
    {
        hint = HintNumber.Of(tutor1, this, nameof(tutor1));
        if (player == null) throw new InvalidOperationException($"{this}: 'player' names no object.");
        // May be null; then no contact hides the hint and only turning does.
        playerCollider = player.GetComponent<Collider>();
        hint.SetInteger(HintNumber.Parameter, 2);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (playerCollider != null && other == playerCollider) hint!.SetInteger(HintNumber.Parameter, 0);
    }

    protected override void Update()
    {
        if (TurnTest.HasTurned(player!.transform)) hint!.SetInteger(HintNumber.Parameter, 0);
    }
}
