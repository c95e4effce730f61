namespace Nightward.Level;

/// <summary>
/// A door whose body stands frozen in its frame until something knocks it loose (the pursuer lets go
/// of every freeze). Then it tips over away from whatever pushed it and lies flat across the floor,
/// where everyone walks over it: a broken doorway stays open for good. The floor has no body to land
/// on, so the fall is drawn here rather than left to the simulation.
/// </summary>
public sealed class LooseDoorFall : Component
{
    /// <summary>Seconds from knocked loose to lying flat; the doorway stays blocked until then.</summary>
    public float fallSeconds = 0.8f;
    /// <summary>How high the lying door's middle rests above the floor.</summary>
    public float restHeight = 0.06f;
    public bool falling;
    public bool fallen;
    public float fallTimer;

    private Rigidbody? body;
    private BoxCollider? doorway;
    private Vector3 pushedFrom;
    private bool pushed;
    private Vector3 uprightPosition;
    private Vector3 downPosition;
    private Quaternion uprightRotation;
    private Quaternion downRotation;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{this}: a door that can be knocked down needs a Rigidbody on its own object.");
        doorway = GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{this}: a door that can be knocked down needs its BoxCollider on its own object.");
        if (body.constraints != RigidbodyConstraints.FreezeAll)
            throw new InvalidOperationException($"{this}: the door's Rigidbody must stand frozen (FreezeAll) until something knocks it loose, not {body.constraints}.");
    }

    /// <summary>Remembers the last body that walked into it; the walls it touches once loose push nothing.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (falling || collision.rigidbody == null) return;
        pushedFrom = collision.transform.position;
        pushed = true;
    }

    protected override void Update()
    {
        if (fallen) return;
        if (!falling)
        {
            if (body!.constraints == RigidbodyConstraints.FreezeAll) return;
            BeginFall();
        }
        fallTimer += Time.deltaTime;
        float progress = Mathf.Clamp01(fallTimer / fallSeconds);
        // It gathers speed as it goes over.
        float eased = progress * progress;
        transform.rotation = QuaternionMath.Slerp(uprightRotation, downRotation, eased);
        transform.position = Vector3.Lerp(uprightPosition, downPosition, eased);
        if (progress < 1f) return;
        fallen = true;
        doorway!.enabled = false;
    }

    private void BeginFall()
    {
        falling = true;
        fallTimer = 0f;
        // From here on code moves it, not pushes: the shove it took as it came loose must not carry it off.
        body!.isKinematic = true;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        uprightPosition = transform.position;
        uprightRotation = transform.rotation;
        Vector3 facing = transform.forward;
        bool pushedFromFront = pushed && Vector3.Dot(pushedFrom - uprightPosition, facing) > 0f;
        // A turn of +90 degrees about the door's own width takes its top toward its facing.
        float angle = pushedFromFront ? -90f : 90f;
        downRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(transform.right, angle * Mathf.Deg2Rad) * uprightRotation);
        downPosition = uprightPosition + new Vector3(0f, restHeight, 0f);
    }
}
