using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Nightward.Engine;

/// <summary>
/// The game's physics world over Jitter2. Colliders and Rigidbodies take part while they are
/// enabled on active objects. One game step of 0.02 s is two simulation steps; then transforms
/// follow their bodies, then trigger and collision reports go out.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> fixedBodies = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly ContactReports reports = new();
    private readonly List<Component> registeredBeforeAwake = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int rayLayerMask;
    private bool rayHitsTriggers;
    private bool buildingScene;
    private int syncedFrame = -1;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World { BroadPhaseFilter = new SolidPairFilter() };
        rayFilter = AcceptForRay;
        runtime.Scenes.SceneLoaded += (_, _) => ForgetComponentsThatNeverStarted();
    }

    /// <summary>
    /// Raised when a collider starts or stops blocking as fixed geometry (enabled or disabled,
    /// made a trigger or solid, its Rigidbody frozen or released), and when such a collider moves.
    /// Not raised while a scene is being built: read <see cref="StaticSolidBoxes"/> then.
    /// </summary>
    public event Action<Collider>? BlockingChanged;

    /// <summary>The Jitter2 world itself, for the benchmark that compares our queries with its own.</summary>
    internal World Simulation => world;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>
    /// The level's colliders that do not move by themselves, as boxes in world space: every
    /// blocking collider without a freely moving Rigidbody, and every door volume (see
    /// <see cref="SolidBox.isDoorVolume"/>) whether it blocks now or not. Clears the list first.
    /// </summary>
    public void StaticSolidBoxes(List<SolidBox> results)
    {
        results.Clear();
        foreach (GameObject gameObject in runtime.Objects.All)
        {
            if (!gameObject.activeInHierarchy) continue;
            foreach (Component component in gameObject.components)
            {
                if (component is not Collider collider || collider.destroyed) continue;
                Rigidbody? carrier = FindCarrier(collider);
                if (carrier != null && carrier.IsMoving) continue;
                SolidBox box = SolidBox.Of(collider);
                if (box.isBlocking || box.isDoorVolume) results.Add(box);
            }
        }
    }

    /// <summary>Whether game code may switch or move this collider; false for plain level geometry.</summary>
    internal static bool MayChange(Collider collider)
    {
        if (FindCarrier(collider) != null) return true;
        foreach (Component component in collider.gameObject.components)
        {
            if (component.GetType().Assembly != typeof(Component).Assembly) return true;
        }
        return false;
    }

    /// <summary>True while the collider blocks as fixed geometry: solid, taking part, not on a freely moving body.</summary>
    internal static bool BlocksInPlace(Collider collider)
    {
        if (!collider.isBlocking) return false;
        Rigidbody? carrier = FindCarrier(collider);
        return carrier == null || !carrier.IsMoving;
    }

    /// <summary>The nearest Rigidbody on the collider's object or above it that is not being destroyed.</summary>
    internal static Rigidbody? FindCarrier(Collider collider)
    {
        for (Transform? walk = collider.transform; walk != null; walk = walk.Parent)
        {
            foreach (Component component in walk.gameObject.components)
            {
                if (component is Rigidbody rigidbody && !rigidbody.destroyed && !rigidbody.removed) return rigidbody;
            }
        }
        return null;
    }

    // The runtime's moments.

    /// <summary>Registers the new scene's shapes before any Awake, so the first ray casts see the whole level.</summary>
    internal void OnSceneBuilt()
    {
        buildingScene = true;
        try
        {
            foreach (GameObject gameObject in runtime.Objects.All)
            {
                if (!gameObject.activeInHierarchy) continue;
                foreach (Component component in gameObject.components)
                {
                    if (component is Rigidbody rigidbody && !rigidbody.enableCalled && TakesPart(rigidbody))
                    {
                        Register(rigidbody);
                        registeredBeforeAwake.Add(rigidbody);
                    }
                }
            }
            foreach (GameObject gameObject in runtime.Objects.All)
            {
                if (!gameObject.activeInHierarchy) continue;
                foreach (Component component in gameObject.components)
                {
                    // Colliders carried by a body registered above are already in; they are checked later all the same.
                    if (component is Collider collider && !collider.enableCalled && TakesPart(collider))
                    {
                        Register(collider);
                        registeredBeforeAwake.Add(collider);
                    }
                }
            }
        }
        finally
        {
            buildingScene = false;
        }
    }

    /// <summary>One game step: two simulation steps, transforms follow, then the reports.</summary>
    internal void Step(float stepSeconds)
    {
        if (stepSeconds <= 0f) return;
        ForgetComponentsThatNeverStarted();
        SyncTransforms();
        StartMoves(stepSeconds);
        float half = stepSeconds * 0.5f;
        world.Step(half, multiThread: false);
        AimMoves(half);
        world.Step(half, multiThread: false);
        EndMoves();
        MoveOwnersToBodies();
        FindContacts();
        reports.Dispatch();
    }

    // Registration.

    private static bool TakesPart(Component component) =>
        !component.destroyed && component.enabled && component.owner != null && component.owner.activeInHierarchy
        && !(component is Rigidbody { removed: true });

    internal void Register(Collider collider)
    {
        if (collider.body != null || !TakesPart(collider)) return;
        Rigidbody? carrier = FindCarrier(collider);
        if (carrier != null)
        {
            // A collider under a Rigidbody waits for its body; registering the body brings it along.
            if (carrier.body == null)
            {
                if (TakesPart(carrier)) Register(carrier);
                return;
            }
            Attach(carrier.body, collider);
            BuildShapes(carrier.body);
        }
        else
        {
            JitterBody body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var fixedBody = new PhysicsBody(body, collider.transform, null)
            {
                offset = collider.LocalCenter * collider.transform.lossyScale,
                turn = collider.ShapeRotation,
            };
            fixedBody.Teleport();
            fixedBodies.Add(fixedBody);
            Attach(fixedBody, collider);
            AddShape(fixedBody, collider, collider.CreateShape(collider.WorldScale));
        }
        ReportBlocking(collider);
    }

    internal void Unregister(Collider collider)
    {
        PhysicsBody? body = collider.body;
        if (body == null) return;
        Detach(collider);
        if (body.rigidbody == null)
        {
            world.Remove(body.body);
            fixedBodies.Remove(body);
        }
        else
        {
            BuildShapes(body);
        }
        ReportBlocking(collider);
    }

    /// <summary>A registered collider's size, centre or trigger flag changed.</summary>
    internal void Rebuild(Collider collider)
    {
        Unregister(collider);
        Register(collider);
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (rigidbody.body != null || !TakesPart(rigidbody)) return;
        JitterBody jitterBody = world.CreateRigidBody();
        var body = new PhysicsBody(jitterBody, rigidbody.transform, rigidbody);
        rigidbody.body = body;
        bodies.Add(body);
        foreach (Collider collider in rigidbody.gameObject.GetComponentsInChildren<Collider>())
        {
            if (!TakesPart(collider) || FindCarrier(collider) != rigidbody) continue;
            if (collider.body != null) Unregister(collider);
            Attach(body, collider);
        }
        BuildShapes(body);
        ApplySettings(rigidbody);
        jitterBody.Velocity = rigidbody.StoredVelocity;
        jitterBody.AngularVelocity = rigidbody.StoredAngularVelocity;
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        PhysicsBody? body = rigidbody.body;
        if (body == null) return;
        Collider[] carried = body.colliders.ToArray();
        foreach (Collider collider in carried) Detach(collider);
        world.Remove(body.body);
        bodies.Remove(body);
        rigidbody.body = null;
        rigidbody.hasMovePosition = false;
        rigidbody.hasMoveRotation = false;
        foreach (Collider collider in carried) ReportBlocking(collider);
    }

    /// <summary>The colliders a destroyed Rigidbody carried become fixed geometry (or join a body above).</summary>
    internal void OnRigidbodyDestroyed(Rigidbody rigidbody)
    {
        Unregister(rigidbody);
        if (rigidbody.owner == null || !rigidbody.owner.activeInHierarchy) return;
        foreach (Collider collider in rigidbody.gameObject.GetComponentsInChildren<Collider>())
        {
            if (collider.body == null) Register(collider);
        }
    }

    /// <summary>Settings of a Rigidbody reach its body (on creation and whenever they change).</summary>
    internal void ApplySettings(Rigidbody rigidbody)
    {
        PhysicsBody? body = rigidbody.body;
        if (body == null) return;
        JitterBody jitterBody = body.body;
        MotionType motion = rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jitterBody.MotionType != motion) jitterBody.MotionType = motion;
        if (motion == MotionType.Dynamic) jitterBody.SetMassInertia(rigidbody.mass);
        jitterBody.AffectedByGravity = rigidbody.useGravity;
        // Jitter2 damps per simulation step; drag is per second, and a game step is two simulation steps.
        float simulationStep = runtime.Clock.FixedDeltaTime * 0.5f;
        jitterBody.Damping = (Math.Clamp(rigidbody.drag * simulationStep, 0f, 1f), Math.Clamp(rigidbody.angularDrag * simulationStep, 0f, 1f));
        // Code moves kinematic bodies; the freezes hold only what the simulation does.
        MotionAxes allowed = rigidbody.isKinematic ? MotionAxes.All : AllowedMotion(rigidbody.constraints);
        if (jitterBody.AllowedMotion != allowed) jitterBody.AllowedMotion = allowed;
        body.WakeUp();
        foreach (Collider collider in body.colliders) ReportBlocking(collider);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        MotionAxes allowed = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    private void Attach(PhysicsBody body, Collider collider)
    {
        collider.body = body;
        body.colliders.Add(collider);
        if (collider.isTrigger) triggers.Add(collider);
    }

    private void Detach(Collider collider)
    {
        PhysicsBody body = collider.body!;
        RemoveShape(collider);
        body.colliders.Remove(collider);
        triggers.Remove(collider);
        collider.body = null;
    }

    private void AddShape(PhysicsBody body, Collider collider, RigidBodyShape shape)
    {
        body.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.shape = shape;
        shapeOwners[shape.ShapeId] = collider;
    }

    private void RemoveShape(Collider collider)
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
    private void BuildShapes(PhysicsBody body)
    {
        foreach (Collider collider in body.colliders) RemoveShape(collider);
        Vector3 ownerPosition = body.owner.position;
        Quaternion ownerRotation = body.owner.rotation;
        Vector3 centre = ShapesCentre(body, ownerPosition);
        Quaternion unturn = Quaternion.Conjugate(ownerRotation);
        body.offset = Vector3.Transform(centre - ownerPosition, unturn);
        body.Teleport();
        foreach (Collider collider in body.colliders)
        {
            RigidBodyShape inner = collider.CreateShape(collider.WorldScale);
            Vector3 placed = Vector3.Transform(collider.WorldCenter - centre, unturn);
            Quaternion turned = Quaternion.Normalize(unturn * collider.WorldShapeRotation);
            bool inPlace = placed.LengthSquared() < 1e-12f && MathF.Abs(turned.W) > 0.9999999f;
            AddShape(body, collider, inPlace ? inner : new ColliderOffsetShape(collider, inner, placed, turned));
        }
        if (body.rigidbody != null && body.body.MotionType == MotionType.Dynamic) body.body.SetMassInertia(body.rigidbody.mass);
    }

    private static Vector3 ShapesCentre(PhysicsBody body, Vector3 fallback)
    {
        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        for (int pass = 0; pass < 2 && total <= 0f; pass++)
        {
            foreach (Collider collider in body.colliders)
            {
                if (pass == 0 && collider.isTrigger) continue;
                float volume = MathF.Max(collider.Volume(collider.WorldScale), 1e-9f);
                weighted += collider.WorldCenter * volume;
                total += volume;
            }
        }
        return total > 0f ? weighted / total : fallback;
    }

    private void ReportBlocking(Collider collider)
    {
        bool blocks = collider.body != null && BlocksInPlace(collider);
        if (blocks == collider.reportedAsStaticBlocker) return;
        collider.reportedAsStaticBlocker = blocks;
        if (!buildingScene) BlockingChanged?.Invoke(collider);
    }

    /// <summary>Components registered when their scene was built but never enabled (switched off in another's Awake).</summary>
    private void ForgetComponentsThatNeverStarted()
    {
        if (registeredBeforeAwake.Count == 0) return;
        foreach (Component component in registeredBeforeAwake)
        {
            if (component.enableCalled) continue;
            if (component is Collider collider) Unregister(collider);
            else if (component is Rigidbody rigidbody) Unregister(rigidbody);
        }
        registeredBeforeAwake.Clear();
    }

    // The step.

    /// <summary>Shapes catch up with transforms that code moved: every step, and before the first query of a frame.</summary>
    internal void SyncTransforms()
    {
        syncedFrame = runtime.Clock.FrameCount;
        FollowMovedFixedShapes();
        FollowMovedOwners();
    }

    /// <summary>Fixed shapes whose object was moved or scaled by code follow it (a swinging door).</summary>
    private void FollowMovedFixedShapes()
    {
        for (int index = 0; index < fixedBodies.Count; index++)
        {
            PhysicsBody body = fixedBodies[index];
            if (!body.OwnerMoved(out bool scaleChanged)) continue;
            Collider collider = body.colliders[0];
            if (scaleChanged)
            {
                // A new body takes this one's place in the list.
                Rebuild(collider);
                index--;
                continue;
            }
            body.Teleport();
            if (collider.reportedAsStaticBlocker) BlockingChanged?.Invoke(collider);
        }
    }

    /// <summary>Objects whose transform code moved jump their bodies along.</summary>
    private void FollowMovedOwners()
    {
        for (int index = 0; index < bodies.Count; index++)
        {
            PhysicsBody body = bodies[index];
            if (!body.OwnerMoved(out _)) continue;
            body.Teleport();
            body.WakeUp();
        }
    }

    private void StartMoves(float stepSeconds)
    {
        for (int index = 0; index < bodies.Count; index++)
        {
            PhysicsBody body = bodies[index];
            Rigidbody rigidbody = body.rigidbody!;
            if (!rigidbody.hasMovePosition && !rigidbody.hasMoveRotation) continue;
            JitterBody jitterBody = body.body;
            Quaternion rotation = jitterBody.Orientation;
            Vector3 ownerPosition = (Vector3)jitterBody.Position - Vector3.Transform(body.offset, rotation);
            if (rigidbody.hasMoveRotation)
            {
                rotation = rigidbody.moveRotation;
                jitterBody.Orientation = rotation;
            }
            Vector3 target = rigidbody.hasMovePosition ? rigidbody.movePosition : ownerPosition;
            rigidbody.hasMovePosition = false;
            rigidbody.hasMoveRotation = false;
            body.moving = true;
            body.moveTarget = body.BodyPosition(target, rotation);
            body.velocityBeforeMove = jitterBody.Velocity;
            Vector3 velocity = (body.moveTarget - (Vector3)jitterBody.Position) / stepSeconds;
            body.moveSpeedLimit = 2f * velocity.Length();
            jitterBody.Velocity = velocity;
            body.WakeUp();
        }
    }

    /// <summary>Halfway through, a moved body aims again at its target: friction and slides lose a little.</summary>
    private void AimMoves(float remainingSeconds)
    {
        for (int index = 0; index < bodies.Count; index++)
        {
            PhysicsBody body = bodies[index];
            if (!body.moving) continue;
            Vector3 velocity = (body.moveTarget - (Vector3)body.body.Position) / remainingSeconds;
            float speed = velocity.Length();
            if (speed > body.moveSpeedLimit) velocity *= body.moveSpeedLimit / speed;
            body.body.Velocity = velocity;
        }
    }

    private void EndMoves()
    {
        for (int index = 0; index < bodies.Count; index++)
        {
            PhysicsBody body = bodies[index];
            if (!body.moving) continue;
            body.moving = false;
            body.body.Velocity = body.velocityBeforeMove;
        }
    }

    private void MoveOwnersToBodies()
    {
        for (int index = 0; index < bodies.Count; index++)
        {
            PhysicsBody body = bodies[index];
            if (!body.body.IsActive) continue;
            Vector3 before = body.seenPosition;
            Quaternion turnedBefore = body.seenRotation;
            body.MoveOwnerToBody();
            if (body.rigidbody!.IsMoving || (body.seenPosition == before && body.seenRotation == turnedBefore)) continue;
            foreach (Collider collider in body.colliders)
            {
                if (collider.reportedAsStaticBlocker) BlockingChanged?.Invoke(collider);
            }
        }
    }

    private void FindContacts()
    {
        reports.BeginStep();
        for (int index = 0; index < triggers.Count; index++)
        {
            Collider trigger = triggers[index];
            RigidBodyShape? shape = trigger.shape;
            if (shape == null) continue;
            bool triggerCarried = trigger.body!.rigidbody != null;
            candidates.Clear();
            JBoundingBox box = shape.WorldBoundingBox;
            world.DynamicTree.Query(candidates, in box);
            for (int candidateIndex = 0; candidateIndex < candidates.Count; candidateIndex++)
            {
                if (candidates[candidateIndex] is not IColliderShape found || found == shape) continue;
                Collider other = found.Collider;
                if (!triggerCarried && other.body!.rigidbody == null) continue;
                if (Overlaps(shape, (RigidBodyShape)found)) reports.AddTrigger(trigger, other);
            }
        }
        Span<ContactData> contacts = world.RawData.Contacts;
        for (int index = 0; index < contacts.Length; index++)
        {
            ref ContactData contact = ref contacts[index];
            if ((contact.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(contact.Key.Key1, out Collider? first) || !shapeOwners.TryGetValue(contact.Key.Key2, out Collider? second)) continue;
            if (first.body!.body.MotionType != MotionType.Dynamic && second.body!.body.MotionType != MotionType.Dynamic) continue;
            reports.AddCollision(first, second);
        }
    }

    private static bool Overlaps(RigidBodyShape first, RigidBodyShape second)
    {
        JitterBody firstBody = first.RigidBody!;
        JitterBody secondBody = second.RigidBody!;
        return NarrowPhase.Overlap(first, second, firstBody.Orientation, secondBody.Orientation, firstBody.Position, secondBody.Position);
    }

    // Queries.

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool queryTriggers)
    {
        hit = default;
        float lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        if (syncedFrame != runtime.Clock.FrameCount) SyncTransforms();
        Vector3 unit = direction / MathF.Sqrt(lengthSquared);
        rayLayerMask = layerMask;
        rayHitsTriggers = queryTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, unit, rayFilter, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin, unit, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit.collider = shape.Collider;
        hit.distance = lambda;
        hit.point = origin + unit * lambda;
        Vector3 surface = normal;
        hit.normal = surface.LengthSquared() > 0f ? surface : -unit;
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape && (rayHitsTriggers || !shape.IsTrigger)
        && (rayLayerMask & (1 << shape.Collider.owner!.layer)) != 0;

    /// <summary>Adds to <paramref name="results"/> the colliders overlapping a sphere; returns how many it added.</summary>
    internal int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask, bool queryTriggers)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap sphere's radius must be 0 or more.");
        if (syncedFrame != runtime.Clock.FrameCount) SyncTransforms();
        candidates.Clear();
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        world.DynamicTree.Query(candidates, in box);
        var sphere = new SphereSupport(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector at = centre;
        int added = 0;
        for (int index = 0; index < candidates.Count; index++)
        {
            if (candidates[index] is not IColliderShape found) continue;
            if (!queryTriggers && found.IsTrigger) continue;
            Collider collider = found.Collider;
            if ((layerMask & (1 << collider.owner!.layer)) == 0 || results.Contains(collider)) continue;
            var shape = (RigidBodyShape)found;
            JitterBody body = shape.RigidBody!;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, at, body.Position)) continue;
            results.Add(collider);
            added++;
        }
        return added;
    }

    /// <summary>Keeps contacts away from trigger shapes: triggers report through the step's overlap queries.</summary>
    private sealed class SolidPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy first, IDynamicTreeProxy second) =>
            first is IColliderShape { IsTrigger: false } && second is IColliderShape { IsTrigger: false };
    }

    private readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            Vector3 towards = direction;
            float length = towards.Length();
            result = length > 1e-12f ? towards * (radius / length) : new Vector3(radius, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
