using System.Collections;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;
using Nightward.Player;

namespace Nightward.Level;

/// <summary>
/// At its spot: a sound, the player light stutters, the camera turns to the banging door, the
/// door falls in, and after 6 seconds the camera comes back to the player.
/// </summary>
public sealed class FallingDoorEvent : TriggeredMoment
{
    /// <summary>Whole swings a second: the fall takes a third of a second.</summary>
    private const float FallSpeed = 3f;

    /// <summary>The banging door; it carries a BangingDoor and the box that blocks the way.</summary>
    public GameObject eventDoor = null!;
    /// <summary>The follow camera.</summary>
    public GameObject camera = null!;
    /// <summary>The point the camera shows.</summary>
    public GameObject cameraViewPoint = null!;

    internal Vector3 doorOriginPosition;
    internal Vector3 doorDownPosition;
    internal Quaternion doorOriginRotation;
    internal Quaternion doorDownRotation;

    private AudioSource sound = null!;
    private Light playerLight = null!;
    private FollowCamera followCamera = null!;
    private Transform viewPoint = null!;
    private Transform door = null!;
    private BangingDoor bangingDoor = null!;
    private BoxCollider doorVolume = null!;
    // Made with the stage, as the moment is: the door falls without garbage.
    private Timeline timeline;
    private Sequence flicker = null!, showingTheDoor = null!, falling = null!;

    protected override void Start()
    {
        sound = OwnSound();
        playerLight = StageEventParts.PlayerLight(this);
        if (eventDoor == null || cameraViewPoint == null)
            throw new InvalidOperationException($"{this}: needs the banging door and the point the camera shows.");
        bangingDoor = eventDoor.GetComponent<BangingDoor>() ?? throw new InvalidOperationException($"{this}: '{eventDoor.name}' has no BangingDoor.");
        doorVolume = eventDoor.GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{this}: '{eventDoor.name}' has no BoxCollider.");
        followCamera = StageEventParts.FollowCameraOn(this, camera, nameof(camera));
        viewPoint = cameraViewPoint.transform;
        door = eventDoor.transform;
        doorOriginPosition = door.position;
        doorDownPosition = door.position + 1.5f * door.forward - door.up;
        doorOriginRotation = door.rotation;
        doorDownRotation = QuaternionMath.Euler(90f, 90f, 0f);
        timeline = Timeline.StartingNow();
        flicker = MakeSequence(LightFlicker.Recovering(playerLight));
        showingTheDoor = MakeSequence(StageEventParts.EveryFrame(ShowTheDoor));
        falling = MakeSequence(StageEventParts.Swing(FallSpeed, PlaceTheDoor));
    }

    protected override IEnumerator Moment()
    {
        timeline = timeline.StartingAgain();
        // A sound, and the light stutters for a second.
        sound.Play();
        StartSequence(flicker);
        // At 1.5 s the camera turns to the door and follows its point...
        yield return timeline.At(1.5f);
        StartSequence(showingTheDoor);
        yield return timeline.At(3f);
        StopSequence(showingTheDoor);
        // ...until at 3 s the door gives way and falls in.
        doorVolume.enabled = false;
        StartSequence(falling);
        // By 3.3 s it lies in the room and the banging is over.
        yield return timeline.At(3.3f);
        bangingDoor.BringDown();
        // At 6 s the camera goes back to the player.
        yield return timeline.At(6f);
        followCamera.eventIs = false;
        gameObject.SetActive(false);
    }

    private void ShowTheDoor() => StageEventParts.Show(followCamera, viewPoint);

    /// <summary>The door on its way down into the room, <paramref name="share"/> of the way.</summary>
    private void PlaceTheDoor(float share)
    {
        door.position = VectorMath.Slerp(doorOriginPosition, doorDownPosition, share);
        door.rotation = QuaternionMath.Slerp(doorOriginRotation, doorDownRotation, share);
    }
}
