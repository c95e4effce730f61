using Nightward.Lighting;
using Nightward.Player;

namespace Nightward.Level;

/// <summary>
/// At its spot the event target and its marker jump to a set place, the event lamp's countdown
/// starts, and the camera shows a set point for 7 seconds.
/// </summary>
public sealed class WatchTheHuntEvent : Component
{
    private const float CameraHeldFor = 7f;

    public GameObject? eventTarget;
    public GameObject? targetMarker;
    public GameObject? targetRunsTo;
    public GameObject? eventLamp;
    public Lamp? lamp;
    public GameObject? cameraObject;
    public FollowCamera? cameraEvent;
    public GameObject? cameraViewPoint;
    public float timer;
    public bool eventIs;
    public bool isInTrigger;

    protected override void Start()
    {
        if (eventTarget == null || targetMarker == null || targetRunsTo == null || cameraViewPoint == null)
            throw new InvalidOperationException($"{this}: needs the event target, its marker, the place they jump to and the point the camera shows.");
        lamp = eventLamp?.GetComponent<Lamp>() ?? throw new InvalidOperationException($"{this}: 'eventLamp' names no object with a Lamp.");
        cameraEvent = cameraObject?.GetComponent<FollowCamera>() ?? throw new InvalidOperationException($"{this}: 'cameraObject' names no object with a FollowCamera.");
        timer = 0f;
    }

    protected override void OnTriggerStay(Collider other) => isInTrigger = true;

    protected override void Update()
    {
        if (!isInTrigger) return;
        if (!eventIs)
        {
            eventIs = true;
            Vector3 place = targetRunsTo!.transform.position;
            eventTarget!.transform.position = place;
            targetMarker!.transform.position = place;
            lamp!.eventTriggered = true;
        }
        timer += Time.deltaTime;
        FollowCamera camera = cameraEvent!;
        if (timer > CameraHeldFor)
        {
            camera.eventIs = false;
            gameObject.SetActive(false);
            return;
        }
        camera.eventIs = true;
        camera.eventTargetPosition = cameraViewPoint!.transform.position;
    }
}
