namespace Nightward.Engine;

/// <summary>
/// Turns the shapes that touch in a step into one report per pair of objects: a pair is
/// compared with the last step's pairs to tell enter, stay and exit apart. Reports go to the
/// object of the collider's Rigidbody (or the collider's own object) on each side.
/// </summary>
internal sealed class ContactReports
{
    private readonly PairSet triggers = new();
    private readonly PairSet collisions = new();

    public void BeginStep()
    {
        triggers.BeginStep();
        collisions.BeginStep();
    }

    public void AddTrigger(Collider first, Collider second) => triggers.Add(first, second);

    public void AddCollision(Collider first, Collider second) => collisions.Add(first, second);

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
            switch (moment)
            {
                case TriggerMoment.Enter: component.RunTriggerEnter(other); break;
                case TriggerMoment.Stay: component.RunTriggerStay(other); break;
                default: component.RunTriggerExit(other); break;
            }
            if (!receiver.activeInHierarchy) return;
        }
    }

    private static void SendCollision(GameObject receiver, GameObject otherObject, Collider other)
    {
        if (!receiver.activeInHierarchy) return;
        Collision? collision = null;
        List<Component> components = receiver.components;
        for (int index = 0; index < components.Count; index++)
        {
            Component component = components[index];
            if ((component.callbacks & ComponentCallbacks.Collisions) == 0 || component.destroyed || !component.awoken) continue;
            collision ??= new Collision(other, otherObject);
            component.RunCollisionEnter(collision);
            if (!receiver.activeInHierarchy) return;
        }
    }

    /// <summary>This step's pairs and the last step's, each in the order they were found.</summary>
    private sealed class PairSet
    {
        private List<ContactPair> current = new();
        private List<ContactPair> previous = new();
        private Dictionary<ObjectPair, int> currentIndex = new();
        private Dictionary<ObjectPair, int> previousIndex = new();

        public List<ContactPair> Current => current;
        public List<ContactPair> Previous => previous;

        public void BeginStep()
        {
            (previous, current) = (current, previous);
            (previousIndex, currentIndex) = (currentIndex, previousIndex);
            current.Clear();
            currentIndex.Clear();
        }

        public bool IsCurrent(ObjectPair objects) => currentIndex.ContainsKey(objects);

        public bool WasPrevious(ObjectPair objects) => previousIndex.ContainsKey(objects);

        public void Add(Collider first, Collider second)
        {
            GameObject firstObject = Receiver(first);
            GameObject secondObject = Receiver(second);
            if (firstObject == secondObject) return;
            var objects = new ObjectPair(firstObject, secondObject);
            if (!currentIndex.TryGetValue(objects, out int index))
            {
                currentIndex.Add(objects, current.Count);
                current.Add(new ContactPair(objects, first, second));
                return;
            }
            // Two shapes of the same objects: name the solid ones before triggers, and the
            // receiving object's own shapes before those of its children.
            ContactPair known = current[index];
            bool flipped = known.objects.first != firstObject;
            Collider onFirst = flipped ? second : first;
            Collider onSecond = flipped ? first : second;
            if (Rank(onFirst, known.objects.first) < Rank(known.firstCollider, known.objects.first)) known.firstCollider = onFirst;
            if (Rank(onSecond, known.objects.second) < Rank(known.secondCollider, known.objects.second)) known.secondCollider = onSecond;
            current[index] = known;
        }

        private static int Rank(Collider collider, GameObject receiver) =>
            (collider.isTrigger ? 2 : 0) + (collider.gameObject == receiver ? 0 : 1);
    }
}
