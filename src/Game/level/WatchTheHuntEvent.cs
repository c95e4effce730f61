using System.Collections;
using Nightward.Lighting;
using Nightward.Player;

namespace Nightward.Level;

/// <summary>
/// At its spot the event target and its marker jump to a set place, the event lamp's countdown
/// starts, and the camera shows a set point for 7 seconds.
/// </summary>
public sealed class WatchTheHuntEvent : TriggeredMoment
{
    private static readonly WaitSeconds CameraHeldFor = Wait.Seconds(7f);

    /// <summary>What the event zombies hunt.</summary>
    public GameObject eventTarget = null!;
    /// <summary>A marker that goes along with the event target.</summary>
    public GameObject targetMarker = null!;
    /// <summary>The place both jump to.</summary>
    public GameObject targetRunsTo = null!;
    /// <summary>The lamp that dies while the hunt goes on.</summary>
    public GameObject eventLamp = null!;
    /// <summary>The follow camera.</summary>
    public GameObject cameraObject = null!;
    /// <summary>The point the camera shows.</summary>
    public GameObject cameraViewPoint = null!;

    private Transform target = null!;
    private Transform marker = null!;
    private Transform runsTo = null!;
    private Transform viewPoint = null!;
    private Lamp lamp = null!;
    private FollowCamera followCamera = null!;
    /// <summary>Made with the stage, as the moment is: the hunt starts without garbage.</summary>
    private Sequence showingTheHunt = null!;

    protected override void Start()
    {
        if (eventTarget == null || targetMarker == null || targetRunsTo == null || cameraViewPoint == null)
            throw new InvalidOperationException($"{this}: needs the event target, its marker, the place they jump to and the point the camera shows.");
        target = eventTarget.transform;
        marker = targetMarker.transform;
        runsTo = targetRunsTo.transform;
        viewPoint = cameraViewPoint.transform;
        lamp = eventLamp?.GetComponent<Lamp>() ?? throw new InvalidOperationException($"{this}: 'eventLamp' names no object with a Lamp.");
        followCamera = StageEventParts.FollowCameraOn(this, cameraObject, nameof(cameraObject));
        showingTheHunt = MakeSequence(StageEventParts.EveryFrame(ShowTheHunt));
    }

    protected override IEnumerator Moment()
    {
        // The other patient and its marker are at the far place at once, and the lamp begins to die...
        Vector3 place = runsTo.position;
        target.position = place;
        marker.position = place;
        lamp.eventTriggered = true;
        // ...while the camera watches the hunt for 7 seconds.
        StartSequence(showingTheHunt);
        yield return CameraHeldFor;
        StopSequence(showingTheHunt);
        followCamera.eventIs = false;
        gameObject.SetActive(false);
    }

    private void ShowTheHunt() => StageEventParts.Show(followCamera, viewPoint);
}
