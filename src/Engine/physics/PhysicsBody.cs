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

    /// <summary>Jitter2's body; a piece of level geometry switched on again takes it back, or a new one where Jitter2 lacks the steps.</summary>
    public JitterBody body { get; private set; }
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

    /// <summary>A fixed body's wrapper, kept from when its collider was switched off, takes the new Jitter2 body.</summary>
    public void TakeNewBody(JitterBody newBody) => body = newBody;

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

    public Vector3 BodyPosition(Vector3 ownerPosition, Quaternion ownerRotation) => ownerPosition + VectorMath.Rotate(offset, ownerRotation);

    /// <summary>The owner's transform takes the body's placement (after a step).</summary>
    public void MoveOwnerToBody()
    {
        Quaternion rotation = body.Orientation;
        Vector3 position = (Vector3)body.Position - VectorMath.Rotate(offset, rotation);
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

    public void AddShape(Collider collider, RigidBodyShape shape, Dictionary<ulong, Collider> shapeOwners)
    {
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.shape = shape;
        shapeOwners[shape.ShapeId] = collider;
    }

    public void RemoveShape(Collider collider, Dictionary<ulong, Collider> shapeOwners)
    {
        RigidBodyShape? shape = collider.shape;
        if (shape == null) return;
        shapeOwners.Remove(shape.ShapeId);
        if (shape.RigidBody != null) shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        collider.shape = null;
    }

    /// <summary>
    /// Makes a Rigidbody's shapes afresh: the body moves to the volume-weighted centre of its
    /// solid shapes (Jitter2 turns a body about its own position), each shape placed around it.
    /// </summary>
    public void BuildShapes(Dictionary<ulong, Collider> shapeOwners)
    {
        foreach (Collider collider in colliders) RemoveShape(collider, shapeOwners);
        Vector3 ownerPosition = owner.position;
        Quaternion ownerRotation = owner.rotation;
        Vector3 centre = ShapesCentre(ownerPosition);
        Quaternion unturn = Quaternion.Conjugate(ownerRotation);
        offset = VectorMath.Rotate(centre - ownerPosition, unturn);
        Teleport();
        foreach (Collider collider in colliders)
        {
            RigidBodyShape inner = collider.CreateShape(collider.WorldScale);
            Vector3 placed = VectorMath.Rotate(collider.WorldCenter - centre, unturn);
            Quaternion turned = Quaternion.Normalize(unturn * collider.WorldShapeRotation);
            bool inPlace = placed.LengthSquared() < 1e-12f && MathF.Abs(turned.W) > 0.9999999f;
            AddShape(collider, inPlace ? inner : new ColliderOffsetShape(collider, inner, placed, turned), shapeOwners);
        }
        if (rigidbody != null && body.MotionType == MotionType.Dynamic) body.SetMassInertia(rigidbody.mass);
    }

    private Vector3 ShapesCentre(Vector3 fallback)
    {
        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        for (int pass = 0; pass < 2 && total <= 0f; pass++)
        {
            foreach (Collider collider in colliders)
            {
                if (pass == 0 && collider.isTrigger) continue;
                float volume = MathF.Max(collider.Volume(collider.WorldScale), 1e-9f);
                weighted += collider.WorldCenter * volume;
                total += volume;
            }
        }
        return total > 0f ? weighted / total : fallback;
    }

    /// <summary>
    /// Takes up a MovePosition/MoveRotation for this step: the body turns at once and is given
    /// the velocity that reaches the target in the step, so walls on the way stop it.
    /// </summary>
    public void StartMove(float stepSeconds)
    {
        if (rigidbody == null || (!rigidbody.hasMovePosition && !rigidbody.hasMoveRotation)) return;
        Quaternion rotation = body.Orientation;
        Vector3 ownerPosition = (Vector3)body.Position - VectorMath.Rotate(offset, rotation);
        if (rigidbody.hasMoveRotation)
        {
            rotation = rigidbody.moveRotation;
            body.Orientation = rotation;
        }
        Vector3 target = rigidbody.hasMovePosition ? rigidbody.movePosition : ownerPosition;
        rigidbody.hasMovePosition = false;
        rigidbody.hasMoveRotation = false;
        moving = true;
        moveTarget = BodyPosition(target, rotation);
        velocityBeforeMove = body.Velocity;
        Vector3 velocity = (moveTarget - (Vector3)body.Position) / stepSeconds;
        moveSpeedLimit = 2f * velocity.Length();
        body.Velocity = velocity;
        WakeUp();
    }

    /// <summary>Halfway through, a moved body aims again at its target: friction and slides lose a little.</summary>
    public void AimMove(float remainingSeconds)
    {
        if (!moving) return;
        Vector3 velocity = (moveTarget - (Vector3)body.Position) / remainingSeconds;
        float speed = velocity.Length();
        if (speed > moveSpeedLimit) velocity *= moveSpeedLimit / speed;
        body.Velocity = velocity;
    }

    /// <summary>The move's velocity was only for the step: the body gets back its own.</summary>
    public void EndMove()
    {
        if (!moving) return;
        moving = false;
        body.Velocity = velocityBeforeMove;
    }

    public override string ToString() => rigidbody != null ? $"body of {owner.gameObject.name}" : $"fixed shape of {owner.gameObject.name}";
}
