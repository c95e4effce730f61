using System.Numerics;

namespace Nightward.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the scene's navigation grid: a destination, a top speed
/// reached by acceleration, turning toward where it goes, and a stopping distance. On an object
/// with a Rigidbody it moves the body, so walls and closed doors still stop it.
/// </summary>
public sealed class NavMeshAgent : Component
{
    // Plan again when the destination moves this far, or at this interval while walking.
    private const float ReplanDistance = 0.1f;
    private const float ReplanInterval = 0.5f;
    private const float CornerReached = 0.05f;

    private readonly List<Vector3> corners = new(32);
    private Vector3 destinationPoint;
    private bool hasDestination;
    private bool stopped;
    private int nextCorner;
    private int plannedRevision = -1;
    private float sinceReplan;
    private Rigidbody? body;

    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 360f;
    public float stoppingDistance;
    public bool updateRotation = true;
    public bool autoBraking = true;
    /// <summary>
    /// Door volumes of objects with this tag, shut or not, do not stop this agent's plans: it walks
    /// at them meaning to break through (empty: every shut door is in its way).
    /// </summary>
    public string plansThroughTag = "";

    /// <summary>The agent's current velocity in world units per second.</summary>
    public Vector3 velocity { get; private set; }

    public bool hasPath => hasDestination && corners.Count > 0;

    /// <summary>False when the last plan could only get near the destination.</summary>
    public bool pathComplete { get; private set; } = true;

    /// <summary>The planned path's corners, the agent's position first.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    public Vector3 destination
    {
        get => hasDestination ? destinationPoint : transform.position;
        set => SetDestination(value);
    }

    /// <summary>A stopped agent stands still, keeping its path, until resumed.</summary>
    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value) velocity = Vector3.Zero;
        }
    }

    /// <summary>Distance along the path from the agent to the end of the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            Vector3 position = Flat(transform.position);
            float distance = 0f;
            Vector3 from = position;
            for (int index = Math.Max(nextCorner, 1); index < corners.Count; index++)
            {
                Vector3 corner = Flat(corners[index]);
                distance += Vector3.Distance(from, corner);
                from = corner;
            }
            return distance;
        }
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable() => gameObject.Runtime.Navigation.Register(this);

    protected override void OnDisable() => gameObject.Runtime.Navigation.Unregister(this);

    public bool SetDestination(Vector3 target)
    {
        if (hasDestination && Vector3.DistanceSquared(Flat(target), Flat(destinationPoint)) < ReplanDistance * ReplanDistance && plannedRevision >= 0)
        {
            destinationPoint = target;
            return true;
        }
        destinationPoint = target;
        hasDestination = true;
        return Plan();
    }

    public void Stop() => isStopped = true;

    public void Resume() => isStopped = false;

    public void ResetPath()
    {
        hasDestination = false;
        corners.Clear();
        velocity = Vector3.Zero;
        plannedRevision = -1;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        transform.position = position;
        if (body != null) body.position = position;
    }

    private bool Plan()
    {
        NavGrid? grid = gameObject.Runtime.Navigation.GridFor(this);
        sinceReplan = 0f;
        corners.Clear();
        nextCorner = 1;
        if (grid == null)
        {
            // No level to walk around: go straight.
            corners.Add(transform.position);
            corners.Add(destinationPoint);
            plannedRevision = 0;
            pathComplete = true;
            return true;
        }
        plannedRevision = grid.Revision;
        bool found = grid.FindPath(transform.position, destinationPoint, corners, out bool complete);
        pathComplete = found && complete;
        return found;
    }

    internal void Advance(float deltaSeconds)
    {
        if (deltaSeconds <= 0f || !hasDestination) return;
        NavGrid? grid = gameObject.Runtime.Navigation.GridFor(this);
        sinceReplan += deltaSeconds;
        if ((grid != null && grid.Revision != plannedRevision) || (sinceReplan > ReplanInterval && velocity != Vector3.Zero)) Plan();
        if (stopped)
        {
            velocity = Vector3.Zero;
            return;
        }

        Vector3 position = transform.position;
        while (nextCorner < corners.Count - 1 && Vector3.DistanceSquared(Flat(position), Flat(corners[nextCorner])) < CornerReached * CornerReached) nextCorner++;
        float remaining = remainingDistance;
        Vector3 desired = Vector3.Zero;
        if (nextCorner < corners.Count && remaining > stoppingDistance && remaining > 1e-4f)
        {
            Vector3 toCorner = Flat(corners[nextCorner]) - Flat(position);
            float cornerDistance = toCorner.Length();
            float topSpeed = speed;
            // Brake so the agent comes to rest at the stopping distance, not past it.
            if (autoBraking && acceleration > 0f) topSpeed = MathF.Min(topSpeed, MathF.Sqrt(2f * acceleration * MathF.Max(remaining - stoppingDistance, 0f)));
            if (cornerDistance > 1e-6f) desired = toCorner / cornerDistance * topSpeed;
            // Never step past the corner in one frame.
            if (desired.Length() * deltaSeconds > cornerDistance && cornerDistance > 0f) desired = toCorner / deltaSeconds;
        }
        velocity = acceleration > 0f ? VectorMath.MoveTowards(velocity, desired, acceleration * deltaSeconds * 4f) : desired;
        if (desired == Vector3.Zero && remaining <= stoppingDistance) velocity = Vector3.Zero;

        Vector3 step = velocity * deltaSeconds;
        if (step != Vector3.Zero)
        {
            Vector3 target = position + step;
            if (body != null) body.MovePosition(target);
            else transform.position = target;
        }
        if (updateRotation && velocity.LengthSquared() > 1e-6f)
        {
            Quaternion facing = QuaternionMath.LookRotation(Flat(velocity));
            Quaternion turned = QuaternionMath.RotateTowards(transform.rotation, facing, angularSpeed * deltaSeconds);
            if (body != null) body.MoveRotation(turned);
            else transform.rotation = turned;
        }
    }

    private static Vector3 Flat(Vector3 value) => new(value.X, 0f, value.Z);
}
