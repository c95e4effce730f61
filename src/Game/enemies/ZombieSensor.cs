using System.Collections;
using Nightward.Player;

namespace Nightward.Enemies;

/// <summary>
/// What every zombie sensor publishes for the behaviour beside it: the verdict and where the
/// target stood when last noticed. The sensor only ever raises the verdict; the behaviour lowers it.
/// </summary>
public abstract class ZombieSensor : Component
{
    /// <summary>An event zombie hunts the scripted target, cannot hear and does not end the stage.</summary>
    public bool huntsEventTarget;

    /// <summary>The verdict; see the class summary.</summary>
    internal ZombieVerdict verdict;
    /// <summary>Where the target stood at the last notice.</summary>
    internal Vector3 lastSighting;
    /// <summary>The player, or the scripted target for an event zombie.</summary>
    internal GameObject player = null!;

    private Collider? ownCollider;
    private bool ownColliderLooked;

    /// <summary>One look at the target; the sensor's own rules.</summary>
    protected abstract void Test();

    /// <summary>Looks at once, then every <paramref name="period"/> seconds of game time.</summary>
    protected void StartTests(float period) => StartSequence(TestEvery(period));

    private IEnumerator TestEvery(float period)
    {
        WaitSeconds wait = Wait.Seconds(period);
        while (true)
        {
            Test();
            yield return wait;
        }
    }

    /// <summary>
    /// The ear and the eye on a clear line: a running player is heard (never by an event zombie),
    /// a target inside the cone is seen; either makes the verdict 1 and notes where it stood.
    /// Returns whether the target was inside the cone.
    /// </summary>
    protected bool HearOrSee(PlayerSteering? playerSteering, float viewAngle, float fieldOfViewAngle, Vector3 targetPosition)
    {
        if (!huntsEventTarget && playerSteering!.isRunning)
        {
            verdict = ZombieVerdict.Noticed;
            lastSighting = targetPosition;
        }
        bool inView = viewAngle < fieldOfViewAngle / 2f;
        if (inView)
        {
            verdict = ZombieVerdict.Noticed;
            lastSighting = targetPosition;
        }
        return inView;
    }

    /// <summary>The object tagged "EventTarget" for an event zombie, otherwise the one tagged "Player".</summary>
    protected GameObject FindTarget()
    {
        string tag = huntsEventTarget ? GameTags.EventTarget : GameTags.Player;
        return GameObject.FindWithTag(tag)
            ?? throw new InvalidOperationException($"{this}: the stage has no object tagged \"{tag}\" for this zombie to hunt.");
    }

    /// <summary>The player's steering, read for its running flag.</summary>
    protected PlayerSteering FindPlayerSteering(GameObject target) =>
        target.GetComponent<PlayerSteering>()
        ?? throw new InvalidOperationException($"{this}: '{target.name}' is tagged \"{GameTags.Player}\" but has no PlayerSteering.");

    /// <summary>
    /// True when the single ray from one unit above the zombie along <paramref name="toTarget"/>
    /// meets the target's own shape first, within <paramref name="length"/>. The ray starts where it
    /// leaves the zombie's own collider, so the zombie never hides the player from itself.
    /// </summary>
    protected bool ClearLine(Vector3 toTarget, float length, int mask)
    {
        GameObject target = player;
        float lengthSquared = toTarget.LengthSquared();
        if (!(lengthSquared > 0f)) return false;
        Vector3 direction = toTarget / MathF.Sqrt(lengthSquared);
        Vector3 origin = transform.position + transform.up;
        if (!ownColliderLooked)
        {
            ownCollider = GetComponent<Collider>();
            ownColliderLooked = true;
        }
        float skip = ownCollider != null && ownCollider.isBlocking ? ExitDistance(ownCollider.bounds, origin, direction) : 0f;
        if (skip >= length) return false;
        if (!Physics.Raycast(origin + direction * skip, direction, out RaycastHit hit, length - skip, mask)) return false;
        return hit.gameObject == target;
    }

    /// <summary>How far along the ray a point inside the box leaves it; 0 for a point outside.</summary>
    private static float ExitDistance(Bounds box, Vector3 origin, Vector3 direction)
    {
        if (!box.Contains(origin)) return 0f;
        Vector3 low = box.min;
        Vector3 high = box.max;
        float exit = float.PositiveInfinity;
        exit = MathF.Min(exit, AxisExit(origin.X, direction.X, low.X, high.X));
        exit = MathF.Min(exit, AxisExit(origin.Y, direction.Y, low.Y, high.Y));
        exit = MathF.Min(exit, AxisExit(origin.Z, direction.Z, low.Z, high.Z));
        // A hair past the surface, so the own shape is not met at distance 0.
        return exit + 0.001f;
    }

    private static float AxisExit(float origin, float direction, float low, float high)
    {
        if (direction > 1e-6f) return (high - origin) / direction;
        if (direction < -1e-6f) return (low - origin) / direction;
        return float.PositiveInfinity;
    }
}
