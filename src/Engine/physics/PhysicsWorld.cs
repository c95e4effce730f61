using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
    private readonly PhysicsQueries queries;
    private bool buildingScene;
    /// <summary>A Jitter2 body's state as it is made: a body put back starts from it.</summary>
    private RigidBodyData newBodyState;
    private bool hasNewBodyState;
    private int syncedFrame = -1;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World { BroadPhaseFilter = new SolidPairFilter() };
        queries = new PhysicsQueries(world);
        ContactRoom.MakeForWorld(world);
        ContactSolverCode.PrepareOnce();
        runtime.Scenes.SceneLoaded += (_, mode) =>
        {
            ForgetComponentsThatNeverStarted();
            if (mode == LoadSceneMode.Single) reports.ForgetCollisions();
        };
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
                Rigidbody? carrier = ColliderRoles.FindCarrier(collider);
                if (carrier != null && carrier.IsMoving) continue;
                SolidBox box = SolidBox.Of(collider);
                if (box.isBlocking || box.isDoorVolume) results.Add(box);
            }
        }
    }

    // The runtime's moments.

    /// <summary>Registers the new scene's shapes before any Awake, so the first ray casts see the whole level.</summary>
    internal void OnSceneBuilt()
    {
        ContactRoom.MakeForThisThread();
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
        // An empty world has nothing to simulate or report; Jitter2's step costs tens of µs even then.
        if (bodies.Count == 0 && fixedBodies.Count == 0) return;
        SyncTransforms();
        StartMoves(stepSeconds);
        // Jitter2 wants steps of 1/60 s at most; one thread keeps runs repeatable step for step.
        float half = stepSeconds * 0.5f;
        world.Step(half, multiThread: false);
        AimMoves(half);
        world.Step(half, multiThread: false);
        EndMoves();
        MoveOwnersToBodies();
        reports.Collect(world, triggers, shapeOwners);
        reports.Dispatch();
    }

    // Registration.

    private static bool TakesPart(Component component) =>
        !component.destroyed && component.enabled && component.owner != null && component.owner.activeInHierarchy
        && !(component is Rigidbody { removed: true });

    internal void Register(Collider collider)
    {
        if (collider.body != null || !TakesPart(collider)) return;
        Rigidbody? carrier = ColliderRoles.FindCarrier(collider);
        if (carrier != null)
        {
            // A collider under a Rigidbody waits for its body; registering the body brings it along.
            if (carrier.body == null)
            {
                if (TakesPart(carrier)) Register(carrier);
                return;
            }
            Attach(carrier.body, collider);
            carrier.body.BuildShapes(shapeOwners);
        }
        else
        {
            // A door shut again takes back its wrapper, Jitter2 body and shape, put back as new ones would
            // be made; the contacts' room is made once, with the level.
            PhysicsBody? kept = collider.switchedOffBody;
            RigidBodyShape? keptShape = collider.switchedOffShape;
            collider.switchedOffBody = null;
            collider.switchedOffShape = null;
            bool putBack = kept != null && hasNewBodyState && FixedBodyReturn.Works;
            JitterBody body;
            if (putBack)
            {
                body = kept!.body;
                FixedBodyReturn.PutBack(world, body, newBodyState);
            }
            else
            {
                body = world.CreateRigidBody();
                if (!hasNewBodyState) newBodyState = FixedBodyReturn.NewBodyState(body);
                hasNewBodyState = true;
            }
            body.MotionType = MotionType.Static;
            if (kept == null) ContactRoom.MakeForBody(body, moves: false);
            else if (!putBack) kept.TakeNewBody(body);
            PhysicsBody fixedBody = kept ?? new PhysicsBody(body, collider.transform, null);
            // The shape fits while the collider is as it was: a change of size or kind lets it go, a change of scale is seen here.
            bool shapeFits = putBack && keptShape != null && fixedBody.seenScale == collider.transform.lossyScale;
            fixedBody.offset = collider.LocalCenter * collider.transform.lossyScale;
            fixedBody.turn = collider.ShapeRotation;
            fixedBody.Teleport();
            fixedBodies.Add(fixedBody);
            Attach(fixedBody, collider);
            fixedBody.AddShape(collider, shapeFits ? FixedBodyReturn.TakeBack(keptShape!) : collider.CreateShape(collider.WorldScale), shapeOwners);
        }
        ReportBlocking(collider);
    }

    internal void Unregister(Collider collider)
    {
        PhysicsBody? body = collider.body;
        if (body == null) return;
        RigidBodyShape? shape = collider.shape;
        Detach(collider);
        if (body.rigidbody == null)
        {
            world.Remove(body.body);
            fixedBodies.Remove(body);
            collider.switchedOffBody = body;
            collider.switchedOffShape = shape;
        }
        else
        {
            body.BuildShapes(shapeOwners);
        }
        ReportBlocking(collider);
    }

    /// <summary>A registered collider's size, centre or trigger flag changed.</summary>
    internal void Rebuild(Collider collider)
    {
        Unregister(collider);
        collider.switchedOffShape = null;
        Register(collider);
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (rigidbody.body != null || !TakesPart(rigidbody)) return;
        JitterBody jitterBody = world.CreateRigidBody();
        ContactRoom.MakeForBody(jitterBody, moves: true);
        var body = new PhysicsBody(jitterBody, rigidbody.transform, rigidbody);
        rigidbody.body = body;
        bodies.Add(body);
        foreach (Collider collider in rigidbody.gameObject.GetComponentsInChildren<Collider>())
        {
            if (!TakesPart(collider) || ColliderRoles.FindCarrier(collider) != rigidbody) continue;
            if (collider.body != null) Unregister(collider);
            Attach(body, collider);
        }
        body.BuildShapes(shapeOwners);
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
        body.RemoveShape(collider, shapeOwners);
        body.colliders.Remove(collider);
        triggers.Remove(collider);
        collider.body = null;
    }

    private void ReportBlocking(Collider collider)
    {
        bool blocks = collider.body != null && ColliderRoles.BlocksInPlace(collider);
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
        for (int index = 0; index < bodies.Count; index++) bodies[index].StartMove(stepSeconds);
    }

    private void AimMoves(float remainingSeconds)
    {
        for (int index = 0; index < bodies.Count; index++) bodies[index].AimMove(remainingSeconds);
    }

    private void EndMoves()
    {
        for (int index = 0; index < bodies.Count; index++) bodies[index].EndMove();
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

    // Queries see the transforms of this frame: the first one in a frame syncs them.

    /// <summary>How many ray casts the game has asked for so far: for benchmarks and tests that watch a budget.</summary>
    public long RaycastCount { get; private set; }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool queryTriggers)
    {
        RaycastCount++;
        if (syncedFrame != runtime.Clock.FrameCount) SyncTransforms();
        return queries.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);
    }

    /// <summary>Many rays from one point, each with the hit a single ray cast would find; a ray without a hit leaves its entry empty.</summary>
    internal void RaycastSpread(Vector3 origin, ReadOnlySpan<Vector3> directions, Span<RaycastHit> hits, float maxDistance, int layerMask, bool queryTriggers)
    {
        RaycastCount += directions.Length;
        if (syncedFrame != runtime.Clock.FrameCount) SyncTransforms();
        queries.RaycastSpread(origin, directions, hits, maxDistance, layerMask, queryTriggers);
    }

    internal int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask, bool queryTriggers)
    {
        if (syncedFrame != runtime.Clock.FrameCount) SyncTransforms();
        return queries.OverlapSphere(centre, radius, results, layerMask, queryTriggers);
    }
}
