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
    }

    protected override IEnumerator Moment()
    {
        var timeline = Timeline.StartingNow();
        // A sound, and the light stutters for a second.
        sound.Play();
        StartSequence(LightFlicker.Recovering(playerLight));
        // At 1.5 s the camera turns to the door and follows its point...
        yield return timeline.At(1.5f);
        yield return StageEventParts.EveryFrameUntil(this, timeline.At(3f), ShowTheDoor);
        // ...until at 3 s the door gives way and falls in.
        doorVolume.enabled = false;
        StartSequence(StageEventParts.Swing(FallSpeed, PlaceTheDoor));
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
