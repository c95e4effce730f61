using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightward.Engine;

/// <summary>
/// A collision shape on a scene object. Without a Rigidbody on the object or above it, a solid
/// collider is fixed level geometry; a trigger is a pass-through volume that reports what is
/// inside it. A disabled collider neither blocks nor is hit.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;

    /// <summary>The body the shape lives in while the collider takes part in the world.</summary>
    internal PhysicsBody? body;
    internal RigidBodyShape? shape;
    /// <summary>The fixed body the collider had before it was switched off (a door swung open), out of the world.</summary>
    internal PhysicsBody? switchedOffBody;
    /// <summary>Its shape then, for when it is switched on again as it was.</summary>
    internal RigidBodyShape? switchedOffShape;
    /// <summary>What the level geometry listeners were last told: solid and not carried by a moving body.</summary>
    internal bool reportedAsStaticBlocker;

    /// <summary>A pass-through volume that reports what is inside it; may change at any time.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The Rigidbody that carries this collider, or null for fixed level geometry.</summary>
    public Rigidbody? attachedRigidbody => body != null ? body.rigidbody : ColliderRoles.FindCarrier(this);

    /// <summary>True while the collider stops bodies: enabled on an active object and not a trigger.</summary>
    public bool isBlocking => !trigger && isActiveAndEnabled;

    /// <summary>The world-space box, aligned with the axes, around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            SolidBox box = SolidBox.Of(this);
            Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(box.rotation);
            Vector3 extents = new(
                MathF.Abs(turn.M11) * box.halfExtents.X + MathF.Abs(turn.M21) * box.halfExtents.Y + MathF.Abs(turn.M31) * box.halfExtents.Z,
                MathF.Abs(turn.M12) * box.halfExtents.X + MathF.Abs(turn.M22) * box.halfExtents.Y + MathF.Abs(turn.M32) * box.halfExtents.Z,
                MathF.Abs(turn.M13) * box.halfExtents.X + MathF.Abs(turn.M23) * box.halfExtents.Y + MathF.Abs(turn.M33) * box.halfExtents.Z);
            return new Bounds(box.center, extents * 2f);
        }
    }

    /// <summary>The shape's centre in the object's own space (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>How the physics shape is turned against the object (capsules lie along their axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Half the size of the box around the shape, along the object's own axes, with scale applied.</summary>
    internal abstract Vector3 HalfExtents(Vector3 scale);

    internal abstract float Volume(Vector3 scale);

    /// <summary>A new physics shape centred on its own origin, in the shape's frame, with scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal Vector3 WorldCenter => transform.TransformPoint(LocalCenter);

    internal Quaternion WorldShapeRotation => Quaternion.Normalize(transform.rotation * ShapeRotation);

    internal Vector3 WorldScale => Vector3.Abs(transform.lossyScale);

    protected override void OnEnable() => World.Register(this);

    protected override void OnDisable() => World.Unregister(this);

    protected override void OnDestroy() => World.Unregister(this);

    /// <summary>Size, centre or kind changed: a registered collider gets a new shape at once.</summary>
    protected void ShapeChanged()
    {
        if (body != null) World.Rebuild(this);
        else switchedOffShape = null;
    }

    private PhysicsWorld World => gameObject.Runtime.Physics;

    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-3f);
}
