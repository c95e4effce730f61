using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;
using Nightward.Player;

namespace Nightward.Level;

/// <summary>
/// At its spot: a sound, the player light stutters, the camera turns to the banging door, the
/// door falls in, and after 6 seconds the camera comes back to the player.
/// </summary>
public sealed class FallingDoorEvent : Component
{
    public GameObject? eventDoor;
    public Light? playerLight;
    public AudioSource? audio;
    public Vector3 doorOriginPosition;
    public Vector3 doorDownPosition;
    public Quaternion doorOriginRotation;
    public Quaternion doorDownRotation;
    public GameObject? camera;
    public FollowCamera? cameraEvent;
    public GameObject? cameraViewPoint;
    public bool isInTrigger;
    public bool soundPlayIs;
    public float timer;

    private BangingDoor? doorEvent;
    private BoxCollider? doorVolume;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");
        playerLight = StageEventParts.PlayerLight(this);
        timer = 0f;
        if (eventDoor == null || cameraViewPoint == null)
            throw new InvalidOperationException($"{this}: needs the banging door and the point the camera shows.");
        doorEvent = eventDoor.GetComponent<BangingDoor>() ?? throw new InvalidOperationException($"{this}: '{eventDoor.name}' has no BangingDoor.");
        doorVolume = eventDoor.GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{this}: '{eventDoor.name}' has no BoxCollider.");
        Transform door = eventDoor.transform;
        doorOriginPosition = door.position;
        doorDownPosition = door.position + 1.5f * door.forward - door.up;
        doorOriginRotation = door.rotation;
        doorDownRotation = QuaternionMath.Euler(90f, 90f, 0f);
        cameraEvent = camera?.GetComponent<FollowCamera>() ?? throw new InvalidOperationException($"{this}: 'camera' names no object with a FollowCamera.");
    }

    protected override void OnTriggerStay(Collider other) => isInTrigger = true;

    protected override void Update()
    {
        if (!isInTrigger) return;
        if (!soundPlayIs)
        {
            soundPlayIs = true;
            audio!.Play();
        }
        timer += Time.deltaTime;
        if (timer > 3.3f) doorEvent!.eventEnd = true;
        if (timer > 6f)
        {
            cameraEvent!.eventIs = false;
            gameObject.SetActive(false);
            return;
        }
        if (timer > 5f) return;
        if (timer > 3f)
        {
            doorVolume!.enabled = false;
            float factor = (timer - 3f) * 3f;
            Transform door = eventDoor!.transform;
            door.position = VectorMath.Slerp(doorOriginPosition, doorDownPosition, factor);
            door.rotation = QuaternionMath.Slerp(doorOriginRotation, doorDownRotation, factor);
        }
        else if (timer > 1.5f)
        {
            cameraEvent!.eventIs = true;
            cameraEvent.eventTargetPosition = cameraViewPoint!.transform.position;
        }
        else if (timer <= 1f)
        {
            playerLight!.intensity = LightFlicker.Recovering(timer);
        }
    }
}
