namespace Nightward.Engine;

/// <summary>This step's pairs and the last step's, each in the order they were found.</summary>
internal sealed class ContactPairSet
{
    /// <summary>Room for the pairs of a busy stage from the start, so the first touches in play make no garbage.</summary>
    private const int Room = 64;

    private List<ContactPair> current = new(Room);
    private List<ContactPair> previous = new(Room);
    private Dictionary<ObjectPair, int> currentIndex = new(Room);
    private Dictionary<ObjectPair, int> previousIndex = new(Room);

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
        GameObject firstObject = ContactReports.Receiver(first);
        GameObject secondObject = ContactReports.Receiver(second);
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
