namespace Nightward.Player;

/// <summary>
/// Hangs the camera 14 units above the player and glides after it; an event may hold the camera
/// on a point of its own for a while. The second camera stands wherever this one does.
/// </summary>
public sealed class FollowCamera : Component
{
    private const float Height = 14f;
    private const float EventRate = 2f;

    /// <summary>Each frame the camera covers this × the frame time of its remaining way.</summary>
    public float smoothing = 5f;
    public Transform? secondCamera;

    /// <summary>An event holds the camera on <see cref="eventTargetPosition"/>.</summary>
    internal bool eventIs;
    internal Vector3 eventTargetPosition;

    private Transform target = null!;

    protected override void Start()
    {
        GameObject player = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the camera follows the object tagged \"{GameTags.Player}\", and the stage has none.");
        target = player.transform;
        Vector3 position = target.position;
        transform.position = new Vector3(position.X, Height, position.Z);
        if (secondCamera != null) secondCamera.position = transform.position;
    }

    protected override void Update()
    {
        Vector3 goal;
        float rate;
        if (eventIs)
        {
            goal = new Vector3(eventTargetPosition.X, Height, eventTargetPosition.Z);
            rate = EventRate * Time.deltaTime;
        }
        else
        {
            Vector3 player = target.position;
            goal = new Vector3(player.X, Height, player.Z);
            rate = smoothing * Time.deltaTime;
        }
        transform.position = VectorMath.Lerp(transform.position, goal, rate);
        if (secondCamera != null) secondCamera.position = transform.position;
    }
}
