/*
 * The trigger callback only raises isInTrigger, and Update does the work from then on. Its first
 * pass, guarded by eventIs, moves the target and marker and flags the lamp. Each pass adds to the
 * timer and aims the camera, until the timer exceeds the hold time; then the camera is released
 * and this object is switched off.
 */
using Nightward.Lighting;
using Nightward.Player;

namespace Nightward.Level;

/// <summary>
/// At its spot the event target and its marker jump to a set place, the event lamp's countdown
/// starts, and the camera shows a set point for 7 seconds.
/// </summary>
public sealed class Stage3_2Event : Component
{
    private const float CameraHeldFor = 7f;

    public GameObject? eventTarget;
    public GameObject? eventTargetPosition;
    public GameObject? eventTargetPosition2;
    public GameObject? eventLamp;
    public Lamp? lamp;
    public GameObject? cameraObject;
    public CameraMove? cameraEvent;
    public GameObject? cameraMoveEventPosition;
    public float timer;
    public bool eventIs;
    public bool isInTrigger;

    protected override void Start()
    {
        if (eventTarget == null || eventTargetPosition == null || eventTargetPosition2 == null || cameraMoveEventPosition == null)
            throw new InvalidOperationException($"{this}: needs the event target, its marker, the place they jump to and the point the camera shows.");
        lamp = eventLamp?.GetComponent<Lamp>() ?? throw new InvalidOperationException($"{this}: 'eventLamp' names no object with a Lamp.");
        cameraEvent = cameraObject?.GetComponent<CameraMove>() ?? throw new InvalidOperationException($"{this}: 'cameraObject' names no object with a CameraMove.");
        timer = 0f;
    }

    /// <summary>
    /// Whatever collider stays in the volume counts, and nothing here lowers the flag, so leaving
    /// early does not stop the event.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => isInTrigger = true;

    protected override void Update()
    {
        if (!isInTrigger) return;
        if (!eventIs)
        {
            eventIs = true;
            Vector3 place = eventTargetPosition2!.transform.position;
            eventTarget!.transform.position = place;
            eventTargetPosition!.transform.position = place;
            lamp!.eventTriggerPass = true;
        }
        timer += Time.deltaTime;
        CameraMove camera = cameraEvent!;
        if (timer > CameraHeldFor)
        {
            // The return below keeps this same frame from raising the camera's flag again.
            camera.eventIs = false;
            gameObject.SetActive(false);
            return;
        }
        // Written again each frame, so the camera keeps up if the point moves.
        camera.eventIs = true;
        camera.eventTargetPosition = cameraMoveEventPosition!.transform.position;
    }
}
