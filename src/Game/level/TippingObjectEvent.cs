using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>At its spot the player is turned to face it, then an object tips over with a crash.</summary>
public sealed class TippingObjectEvent : Component
{
    public GameObject? eventObject;
    public GameObject? player;
    public AudioSource? audio;
    public Quaternion doorOriginRotation;
    public Quaternion doorDownRotation;
    public bool isInTrigger;
    public bool soundPlayIs;
    public float timer;

    private BoxCollider? eventObjectVolume;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");
        player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".");
        if (eventObject == null) throw new InvalidOperationException($"{this}: 'eventObject' names no object.");
        eventObjectVolume = eventObject.GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"{this}: '{eventObject.name}' has no BoxCollider.");
        timer = 0f;
        doorOriginRotation = eventObject.transform.rotation;
        doorDownRotation = QuaternionMath.Euler(0f, 0f, 90f);
    }

    protected override void OnTriggerStay(Collider other) => isInTrigger = true;

    protected override void Update()
    {
        if (!isInTrigger) return;
        timer += Time.deltaTime;
        if (timer > 0.7f && !soundPlayIs)
        {
            soundPlayIs = true;
            audio!.Play();
        }
        if (timer > 0.5f)
        {
            eventObjectVolume!.enabled = false;
            eventObject!.transform.rotation = QuaternionMath.Slerp(doorOriginRotation, doorDownRotation, (timer - 0.5f) * 3f);
            return;
        }
        Transform playerPlacement = player!.transform;
        Vector3 spot = new(transform.position.X, playerPlacement.position.Y, transform.position.Z);
        playerPlacement.rotation = QuaternionMath.LookRotation(spot - playerPlacement.position);
    }
}
