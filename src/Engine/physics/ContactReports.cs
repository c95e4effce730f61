using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Nightward.Engine;

/// <summary>
/// Turns the shapes that touch in a step into one report per pair of objects: a pair is
/// compared with the last step's pairs to tell enter, stay and exit apart. Reports go to the
/// object of the collider's Rigidbody (or the collider's own object) on each side.
/// </summary>
internal sealed class ContactReports
{
    private readonly ContactPairSet triggers = new();
    private readonly ContactPairSet collisions = new();

    // Room for what a large trigger's box takes in (walls and floor pieces too), so that no step grows it.
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    /// <summary>
    /// A report names only what touched, so the same pair meeting again gets the same report:
    /// a bump in play makes no garbage once the pair has met. Emptied when a scene loads.
    /// </summary>
    private readonly Dictionary<(GameObject receiver, Collider other, GameObject otherObject), Collision> madeCollisions = new(MadeAhead);
    /// <summary>Reports made ahead, so a pair's first meeting in play makes none; those of a scene left behind come back here.</summary>
    private readonly Stack<Collision> spareCollisions = new(MadeAhead);
    private const int MadeAhead = 64;

    public ContactReports()
    {
        for (int index = 0; index < MadeAhead; index++) spareCollisions.Push(new Collision());
    }

    public void ForgetCollisions()
    {
        foreach (Collision made in madeCollisions.Values) spareCollisions.Push(made);
        madeCollisions.Clear();
    }

    private Collision CollisionOf(GameObject receiver, Collider other, GameObject otherObject)
    {
        if (!madeCollisions.TryGetValue((receiver, other, otherObject), out Collision? made))
        {
            made = spareCollisions.TryPop(out Collision? spare) ? spare : new Collision();
            made.collider = other;
            made.gameObject = otherObject;
            madeCollisions.Add((receiver, other, otherObject), made);
        }
        return made;
    }

    /// <summary>
    /// This step's pairs: each trigger's shape tested against what its box touches (sleeping
    /// bodies included), and the simulation's contacts where at least one body moves freely.
    /// Two fixed objects never report to each other.
    /// </summary>
    public void Collect(World world, List<Collider> triggerColliders, Dictionary<ulong, Collider> shapeOwners)
    {
        triggers.BeginStep();
        collisions.BeginStep();
        for (int index = 0; index < triggerColliders.Count; index++)
        {
            Collider trigger = triggerColliders[index];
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
                if (Overlaps(shape, (RigidBodyShape)found)) triggers.Add(trigger, other);
            }
        }
        Span<ContactData> contacts = world.RawData.Contacts;
        for (int index = 0; index < contacts.Length; index++)
        {
            ref ContactData contact = ref contacts[index];
            if ((contact.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(contact.Key.Key1, out Collider? first) || !shapeOwners.TryGetValue(contact.Key.Key2, out Collider? second)) continue;
            if (first.body!.body.MotionType != MotionType.Dynamic && second.body!.body.MotionType != MotionType.Dynamic) continue;
            collisions.Add(first, second);
        }
    }

    private static bool Overlaps(RigidBodyShape first, RigidBodyShape second)
    {
        JitterBody firstBody = first.RigidBody!;
        JitterBody secondBody = second.RigidBody!;
        return NarrowPhase.Overlap(first, second, firstBody.Orientation, secondBody.Orientation, firstBody.Position, secondBody.Position);
    }

    /// <summary>Sends this step's reports; callbacks may change the world, but not these lists.</summary>
    public void Dispatch()
    {
        List<ContactPair> ended = triggers.Previous;
        for (int index = 0; index < ended.Count; index++)
        {
            ContactPair pair = ended[index];
            if (triggers.IsCurrent(pair.objects)) continue;
            SendTrigger(pair.objects.first, pair.secondCollider, TriggerMoment.Exit);
            SendTrigger(pair.objects.second, pair.firstCollider, TriggerMoment.Exit);
        }
        List<ContactPair> touching = triggers.Current;
        for (int index = 0; index < touching.Count; index++)
        {
            ContactPair pair = touching[index];
            if (!triggers.WasPrevious(pair.objects))
            {
                SendTrigger(pair.objects.first, pair.secondCollider, TriggerMoment.Enter);
                SendTrigger(pair.objects.second, pair.firstCollider, TriggerMoment.Enter);
            }
            SendTrigger(pair.objects.first, pair.secondCollider, TriggerMoment.Stay);
            SendTrigger(pair.objects.second, pair.firstCollider, TriggerMoment.Stay);
        }
        List<ContactPair> colliding = collisions.Current;
        for (int index = 0; index < colliding.Count; index++)
        {
            ContactPair pair = colliding[index];
            if (collisions.WasPrevious(pair.objects)) continue;
            SendCollision(pair.objects.first, pair.objects.second, pair.secondCollider);
            SendCollision(pair.objects.second, pair.objects.first, pair.firstCollider);
        }
    }

    /// <summary>The object that hears about a collider's contacts.</summary>
    public static GameObject Receiver(Collider collider) =>
        collider.body?.rigidbody?.gameObject ?? collider.attachedRigidbody?.gameObject ?? collider.gameObject;

    private enum TriggerMoment { Enter, Stay, Exit }

    private static void SendTrigger(GameObject receiver, Collider other, TriggerMoment moment)
    {
        if (!receiver.activeInHierarchy) return;
        List<Component> components = receiver.components;
        for (int index = 0; index < components.Count; index++)
        {
            Component component = components[index];
            if ((component.callbacks & ComponentCallbacks.Triggers) == 0 || component.destroyed || !component.awoken) continue;
            if (!receiver.Runtime.Objects.ReadyForMessages(component)) continue;
            switch (moment)
            {
                case TriggerMoment.Enter: component.RunTriggerEnter(other); break;
                case TriggerMoment.Stay: component.RunTriggerStay(other); break;
                default: component.RunTriggerExit(other); break;
            }
            if (!receiver.activeInHierarchy) return;
        }
    }

    private void SendCollision(GameObject receiver, GameObject otherObject, Collider other)
    {
        if (!receiver.activeInHierarchy) return;
        Collision? collision = null;
        List<Component> components = receiver.components;
        for (int index = 0; index < components.Count; index++)
        {
            Component component = components[index];
            if ((component.callbacks & ComponentCallbacks.Collisions) == 0 || component.destroyed || !component.awoken) continue;
            if (!receiver.Runtime.Objects.ReadyForMessages(component)) continue;
            collision ??= CollisionOf(receiver, other, otherObject);
            component.RunCollisionEnter(collision);
            if (!receiver.activeInHierarchy) return;
        }
    }
}
