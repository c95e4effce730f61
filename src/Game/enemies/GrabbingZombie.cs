using Nightward.Engine.Animation;

namespace Nightward.Enemies;

/// <summary>
/// The grabbing zombie: it never walks. Whatever steps into its reach is held on the spot for
/// three seconds while it clutches, and the player is made to look at it.
/// </summary>
public sealed class GrabbingZombie : Component
{
    private const float HoldLength = 3f;
    private const string HoldParameter = "hold";

    /// <summary>The object being held, or none.</summary>
    internal GameObject? lockObject;
    /// <summary>Where the held object is pinned.</summary>
    internal Vector3 lockPosition;
    /// <summary>How long the current hold has lasted.</summary>
    internal float timer;

    private Animator anim = null!;
    private Transform player = null!;

    protected override void Start()
    {
        timer = 0f;
        lockObject = null;
        anim = GetComponent<Animator>() ?? throw new InvalidOperationException($"{this}: the grabbing zombie needs an Animator for its hold.");
        player = (GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{GameTags.Player}\".")).transform;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Whatever it grabs, the player turns to see it; a newcomer takes over a running hold.
        player.LookAt(transform.position);
        GameObject grabbed = other.attachedRigidbody?.gameObject ?? other.gameObject;
        lockObject = grabbed;
        lockPosition = grabbed.transform.position;
        anim.SetBool(HoldParameter, true);
        Log.Info($"{name} grabs '{grabbed.name}'");
    }

    protected override void Update()
    {
        if (lockObject == null) return;
        timer += Time.deltaTime;
        Pin(lockObject);
        if (timer > HoldLength)
        {
            anim.SetBool(HoldParameter, false);
            lockObject = null;
            timer = 0f;
        }
    }

    private void Pin(GameObject held)
    {
        Rigidbody? body = held.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.position = lockPosition;
            body.velocity = Vector3.Zero;
        }
        else
        {
            held.transform.position = lockPosition;
        }
    }
}
