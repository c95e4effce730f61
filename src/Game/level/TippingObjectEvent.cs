using System.Collections;
using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>At its spot the player is turned to face it, then an object tips over with a crash.</summary>
public sealed class TippingObjectEvent : TriggeredMoment
{
    /// <summary>Whole swings a second: tipping over takes a third of a second.</summary>
    private const float TipSpeed = 3f;

    /// <summary>The object that tips over; it carries a box that blocks the way until it falls.</summary>
    public GameObject eventObject = null!;

    private AudioSource sound = null!;
    private Transform player = null!;
    private Transform tipping = null!;
    private BoxCollider tippingVolume = null!;
    private Quaternion standing;
    private Quaternion lying;
    // Made with the stage, as the moment is: the object tips over without garbage.
    private Timeline timeline;
    private Sequence facingTheSpot = null!, tippingOver = null!;

    protected override void Start()
    {
        sound = OwnSound();
        player = (GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".")).transform;
        if (eventObject == null) throw new InvalidOperationException($"{this}: 'eventObject' names no object.");
        tippingVolume = eventObject.GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"{this}: '{eventObject.name}' has no BoxCollider.");
        tipping = eventObject.transform;
        standing = tipping.rotation;
        lying = QuaternionMath.Euler(0f, 0f, 90f);
        timeline = Timeline.StartingNow();
        facingTheSpot = MakeSequence(StageEventParts.EveryFrame(FaceTheSpot));
        tippingOver = MakeSequence(StageEventParts.Swing(TipSpeed, Tip));
    }

    protected override IEnumerator Moment()
    {
        timeline = timeline.StartingAgain();
        // For half a second the player is turned to face the spot...
        StartSequence(facingTheSpot);
        yield return timeline.At(0.5f);
        StopSequence(facingTheSpot);
        // ...then the object tips over, and crashes at 0.7 s.
        tippingVolume.enabled = false;
        StartSequence(tippingOver);
        yield return timeline.At(0.7f);
        sound.Play();
    }

    /// <summary>Turns the player, where it stands, towards the spot.</summary>
    private void FaceTheSpot()
    {
        Vector3 spot = new(transform.position.X, player.position.Y, transform.position.Z);
        player.rotation = QuaternionMath.LookRotation(spot - player.position);
    }

    private void Tip(float share) => tipping.rotation = QuaternionMath.Slerp(standing, lying, share);
}
