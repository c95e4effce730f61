using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightward.Engine;

/// <summary>
/// Jitter2 keeps the pairs of shapes whose boxes overlap in a hash table and tests them for contact
/// in the order of its slots. The slots come from the framework's HashCode, whose seed is new in
/// every process, and contacts that begin in the same step are made in that order: the order the
/// solver works through them and the bodies list them in. A replay could then end otherwise from one
/// run to the next (a door hit as it rests against two walls). Here each step tests its pairs in the
/// order of their shapes' ids instead, just before Jitter2's own pass over the table, which then tests
/// nothing. The pairs are the ones that pass would test: the same filter and box test, the same table.
/// Both passes walk every slot, so the table starts at 1,024 slots instead of Jitter2's 16,384 (a stage
/// has up to about 80 pairs at once; Jitter2 grows it as it fills): its size no longer decides anything.
/// Jitter2 keeps the table and its pass private (read by name, Jitter2 2.13); should one be gone,
/// <see cref="Works"/> is false and Jitter2 tests the pairs in its own order in its own table, as before.
/// </summary>
internal sealed class PairTestOrder
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? PairTable = typeof(DynamicTree).GetField("potentialPairs", Private);
    private static readonly FieldInfo? PairSlots = PairTable?.FieldType.GetField("Slots");
    private static readonly FieldInfo? PairTest = typeof(World).GetField("detect", Private);
    private static readonly MethodInfo? ResizeTable = PairTable?.FieldType.GetMethod("Resize", Private, [typeof(int)]);
    private const int TableSlots = 1024;

    /// <summary>
    /// Whether this Jitter2 has the table, its resizing and the pass: a slot is the two node indices of
    /// a pair, the lower first, in 8 bytes, and 0 when empty.
    /// </summary>
    public static readonly bool Works =
        BitConverter.IsLittleEndian
        && PairSlots?.FieldType.GetElementType() is Type slot && RuntimeHelpers.SizeOf(slot.TypeHandle) == sizeof(long)
        && ResizeTable != null
        && PairTest?.FieldType == typeof(Action<IDynamicTreeProxy, IDynamicTreeProxy>);

    private readonly World world;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> testPair;
    /// <summary>Room for the pairs of a busy stage, so that a step makes no garbage.</summary>
    private ShapePair[] pairs = new ShapePair[256];

    private PairTestOrder(World world)
    {
        this.world = world;
        testPair = (Action<IDynamicTreeProxy, IDynamicTreeProxy>)PairTest!.GetValue(world)!;
        PairTest.SetValue(world, new Action<IDynamicTreeProxy, IDynamicTreeProxy>(static (_, _) => { }));
        ResizeTable!.Invoke(PairTable!.GetValue(world.DynamicTree), [TableSlots]);
        // Jitter2 starts its pass right after the step's first event; nothing else listens to it.
        world.PreStep += _ => TestPairsInOrder();
    }

    /// <summary>Makes <paramref name="world"/> test its pairs in the order of their shapes' ids, when this Jitter2 allows it.</summary>
    public static void MakeForWorld(World world)
    {
        if (Works) _ = new PairTestOrder(world);
    }

    private void TestPairsInOrder()
    {
        DynamicTree tree = world.DynamicTree;
        if (tree.HashSetInfo.Count == 0) return;
        ReadOnlySpan<long> slots = Slots(tree);
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter = tree.Filter;
        int count = 0;
        for (int index = 0; index < slots.Length; index++)
        {
            long slot = slots[index];
            if (slot == 0L) continue;
            IDynamicTreeProxy? first = nodes[(int)slot].Proxy;
            IDynamicTreeProxy? second = nodes[(int)(slot >> 32)].Proxy;
            if (first == null || second == null || !filter(first, second) || JBoundingBox.Disjoint(first.WorldBoundingBox, second.WorldBoundingBox)) continue;
            if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
            // Jitter2's test takes shapes only and says so when it meets anything else.
            pairs[count++] = new ShapePair((Shape)first, (Shape)second);
        }
        // A handful of pairs, most of them in the order of the step before: an insertion sort.
        for (int sorted = 1; sorted < count; sorted++)
        {
            ShapePair next = pairs[sorted];
            int place = sorted;
            for (; place > 0 && next.ComesBefore(pairs[place - 1]); place--) pairs[place] = pairs[place - 1];
            pairs[place] = next;
        }
        for (int index = 0; index < count; index++) testPair(pairs[index].first, pairs[index].second);
        Array.Clear(pairs, 0, count);
    }

    private static ReadOnlySpan<long> Slots(DynamicTree tree)
    {
        var slots = (Array)PairSlots!.GetValue(PairTable!.GetValue(tree))!;
        return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);
    }

    /// <summary>Two shapes to test, ordered by the lower of their ids, then the higher: the order the shapes were made in.</summary>
    private readonly struct ShapePair(Shape first, Shape second)
    {
        public readonly Shape first = first;
        public readonly Shape second = second;
        private readonly ulong lower = Math.Min(first.ShapeId, second.ShapeId);
        private readonly ulong higher = Math.Max(first.ShapeId, second.ShapeId);

        public bool ComesBefore(ShapePair other) => lower != other.lower ? lower < other.lower : higher < other.higher;
    }
}
