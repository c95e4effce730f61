using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Puts its object under the simulation: gravity, contacts and pushes move it, and the object's
/// transform follows the body after every physics step. Colliders on the object and its children
/// make up the body's shape. Settings may be given before the body exists (from content) and
/// take effect when it is made.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool kinematic;
    private float bodyMass = 1f;
    private bool gravity = true;
    private RigidbodyConstraints frozen;
    private float linearDrag;
    private float turningDrag = 0.05f;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    internal PhysicsBody? body;
    /// <summary>Set when the component is being destroyed, so its colliders fall back to fixed geometry.</summary>
    internal bool removed;
    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation = Quaternion.Identity;

    /// <summary>Moved only by code (MovePosition, velocity); pushes others and is not pushed.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            World?.ApplySettings(this);
        }
    }

    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(mass), value, $"The mass of the Rigidbody on '{owner?.name}' must be a positive number, not {value}.");
            if (bodyMass == value) return;
            bodyMass = value;
            World?.ApplySettings(this);
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            if (gravity == value) return;
            gravity = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>How fast the body's own motion dies away, per second (0: it slides on).</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(drag), value, $"The drag of the Rigidbody on '{owner?.name}' must be 0 or more, not {value}.");
            if (linearDrag == value) return;
            linearDrag = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>How fast the body's spin dies away, per second.</summary>
    public float angularDrag
    {
        get => turningDrag;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(angularDrag), value, $"The angular drag of the Rigidbody on '{owner?.name}' must be 0 or more, not {value}.");
            if (turningDrag == value) return;
            turningDrag = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Movements the simulation holds still; releasing them all lets the body tip and fall.</summary>
    public RigidbodyConstraints constraints
    {
        get => frozen;
        set
        {
            if (frozen == value) return;
            frozen = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Holds all three rotations still (an upright character).</summary>
    [NotCopied]
    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? frozen | RigidbodyConstraints.FreezeRotation : frozen & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World units per second.</summary>
    [NotCopied]
    public Vector3 velocity
    {
        get => body != null ? body.Velocity : storedVelocity;
        set
        {
            storedVelocity = value;
            body?.SetVelocity(value);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    [NotCopied]
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity : storedAngularVelocity;
        set
        {
            storedAngularVelocity = value;
            body?.SetAngularVelocity(value);
        }
    }

    /// <summary>The body's placement; setting it jumps there without passing what lies between.</summary>
    [NotCopied]
    public Vector3 position
    {
        get => transform.position;
        set
        {
            transform.position = value;
            body?.Teleport();
        }
    }

    [NotCopied]
    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            body?.Teleport();
        }
    }

    /// <summary>True while the body moves freely under the simulation (dynamic and not frozen in place).</summary>
    internal bool IsMoving => !kinematic && frozen != RigidbodyConstraints.FreezeAll;

    internal Vector3 StoredVelocity => storedVelocity;
    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    /// <summary>
    /// Moves the body to <paramref name="target"/> in the next physics step through the
    /// simulation: walls and closed doors on the way stop it.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (body == null)
        {
            transform.position = target;
            return;
        }
        movePosition = target;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="target"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (body == null)
        {
            transform.rotation = target;
            return;
        }
        moveRotation = target;
        hasMoveRotation = true;
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping() => body != null && !body.IsAwake;

    public void WakeUp() => body?.WakeUp();

    protected override void OnEnable() => World!.Register(this);

    protected override void OnDisable() => World!.Unregister(this);

    protected override void OnDestroy()
    {
        removed = true;
        World!.OnRigidbodyDestroyed(this);
    }

    private PhysicsWorld? World => owner?.Runtime.Physics;
}
