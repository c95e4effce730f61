using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Nightward.Engine;

/// <summary>
/// One simulated body: either a Rigidbody with the colliders it carries, or a single collider
/// of fixed level geometry. The body sits at the shapes' centre, which lies <see cref="offset"/>
/// from the owner's origin in the owner's turned frame.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JitterBody body, Transform owner, Rigidbody? rigidbody)
    {
        this.body = body;
        this.owner = owner;
        this.rigidbody = rigidbody;
    }

    public readonly JitterBody body;
    public readonly Transform owner;
    /// <summary>Null for fixed level geometry.</summary>
    public readonly Rigidbody? rigidbody;
    public readonly List<Collider> colliders = new();

    public Vector3 offset;
    /// <summary>The body's turn against its owner (a fixed capsule lying along x or z).</summary>
    public Quaternion turn = Quaternion.Identity;

    // The owner's placement when the body and the transform last agreed.
    public Vector3 seenPosition;
    public Quaternion seenRotation;
    public Vector3 seenScale;

    // A move asked for by MovePosition/MoveRotation, for the step under way.
    public bool moving;
    public Vector3 moveTarget;
    public float moveSpeedLimit;
    public Vector3 velocityBeforeMove;

    public Vector3 Velocity => body.Velocity;
    public Vector3 AngularVelocity => body.AngularVelocity;
    public bool IsAwake => body.IsActive;

    public void SetVelocity(Vector3 value)
    {
        body.Velocity = value;
        WakeUp();
    }

    public void SetAngularVelocity(Vector3 value)
    {
        body.AngularVelocity = value;
        WakeUp();
    }

    public void WakeUp()
    {
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    /// <summary>Puts the body where its owner stands now, without passing what lies between.</summary>
    public void Teleport()
    {
        Vector3 position = owner.position;
        Quaternion rotation = owner.rotation;
        body.Position = BodyPosition(position, rotation);
        body.Orientation = Quaternion.Normalize(rotation * turn);
        seenPosition = position;
        seenRotation = rotation;
        seenScale = owner.lossyScale;
    }

    public Vector3 BodyPosition(Vector3 ownerPosition, Quaternion ownerRotation) => ownerPosition + Vector3.Transform(offset, ownerRotation);

    /// <summary>The owner's transform takes the body's placement (after a step).</summary>
    public void MoveOwnerToBody()
    {
        Quaternion rotation = body.Orientation;
        Vector3 position = (Vector3)body.Position - Vector3.Transform(offset, rotation);
        owner.rotation = rotation;
        owner.position = position;
        // Read back: a parent's transform may round what was written.
        seenPosition = owner.position;
        seenRotation = owner.rotation;
    }

    /// <summary>Whether code moved the owner since the body and the transform last agreed.</summary>
    public bool OwnerMoved(out bool scaleChanged)
    {
        scaleChanged = rigidbody == null && owner.lossyScale != seenScale;
        return scaleChanged || owner.position != seenPosition || owner.rotation != seenRotation;
    }

    public override string ToString() => rigidbody != null ? $"body of {owner.gameObject.name}" : $"fixed shape of {owner.gameObject.name}";
}
