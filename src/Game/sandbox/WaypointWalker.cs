namespace Nightward.Sandbox;

/// <summary>
/// Walks its body back and forth between waypoints that lie on either side of a wall, through
/// the doorway in it: first to a point in front of the doorway, then straight through it. It
/// moves by MovePosition, so a shut door stops it until the door opens.
/// </summary>
public sealed class WaypointWalker : Component
{
    public Transform[] waypoints = Array.Empty<Transform>();
    /// <summary>The middle of the doorway.</summary>
    public Transform? doorway;
    /// <summary>The wall's facing: the doorway is passed along this line.</summary>
    public Vector3 doorwayNormal = Vector3.UnitX;
    public float speed = 1.5f;
    public float arriveDistance = 0.3f;
    /// <summary>How far in front of the doorway the walker lines up before going through.</summary>
    public float approachDistance = 1f;

    internal int waypointIndex;
    /// <summary>"waypoint", "doorway" (lining up) or "through".</summary>
    internal string heading = "waypoint";
    /// <summary>Where the walker stands, read after every physics step.</summary>
    internal Vector3 position;
    /// <summary>True when the last step moved the walker less than a quarter of the way asked: something blocks it.</summary>
    internal bool stalled;

    private Rigidbody body = null!;
    private Vector3 positionBeforeStep;
    private float askedDistance;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"WaypointWalker on '{name}' needs a Rigidbody to walk with.");
        position = transform.position;
        positionBeforeStep = position;
    }

    protected override void FixedUpdate()
    {
        position = transform.position;
        stalled = askedDistance > 0f && Flat(position - positionBeforeStep).Length() < askedDistance * 0.25f;
        if (waypoints.Length == 0) return;

        Vector3 target = waypoints[waypointIndex].position;
        if (Flat(target - position).Length() <= arriveDistance)
        {
            waypointIndex = (waypointIndex + 1) % waypoints.Length;
            target = waypoints[waypointIndex].position;
        }
        Vector3 aim = Aim(target);
        Vector3 toAim = Flat(aim - position);
        float step = MathF.Min(speed * Time.fixedDeltaTime, toAim.Length());
        askedDistance = step;
        positionBeforeStep = position;
        if (step <= 0f) return;
        body.MovePosition(position + Vector3.Normalize(toAim) * step);
    }

    /// <summary>The point to walk at now: the waypoint itself once on its side of the wall.</summary>
    private Vector3 Aim(Vector3 target)
    {
        if (doorway == null) return target;
        Vector3 door = doorway.position;
        float ownSide = MathF.Sign(Vector3.Dot(position - door, doorwayNormal));
        float targetSide = MathF.Sign(Vector3.Dot(target - door, doorwayNormal));
        if (ownSide == targetSide || targetSide == 0f)
        {
            heading = "waypoint";
            return target;
        }
        Vector3 inFront = door + doorwayNormal * (approachDistance * ownSide);
        inFront.Y = position.Y;
        if (heading != "through" && Flat(inFront - position).Length() > arriveDistance)
        {
            heading = "doorway";
            return inFront;
        }
        heading = "through";
        Vector3 beyond = door + doorwayNormal * (approachDistance * targetSide);
        beyond.Y = position.Y;
        return beyond;
    }

    private static Vector3 Flat(Vector3 vector) => new(vector.X, 0f, vector.Z);
}
