using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Nightward.Engine;

/// <summary>
/// Jitter2 makes its contact bookkeeping as it first needs it: a fresh world's first contacts take
/// new arbiters and islands and grow its pair table, and a body's first contact grows its own sets,
/// half a kilobyte in the frame where a zombie first reaches the player. This makes that room when
/// the world and each body are made, while a load is under way: only room, never an entry, so
/// nothing the simulation reads or the order it reads it in changes.
/// Jitter2 keeps these in private fields (read by name, Jitter2 2.13); should one be gone, its room is simply not made.
/// </summary>
internal static class ContactRoom
{
    // Enough for the contacts a stage has at once: each walker on the floor and against a wall or two, a few pushing each other.
    private const int Arbiters = 96;
    private const int Islands = 32;
    private const int PairsPerShard = 8;
    private const int MovedShapesAtOnce = 256;
    private const int BodiesPerIsland = 8;
    private const int ContactsPerMovingBody = 8;
    private const int ContactsPerFixedBody = 4;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private const BindingFlags PrivateStatic = BindingFlags.Static | BindingFlags.NonPublic;
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? NewContacts = typeof(World).GetField("dispatchArbiters", Private);
    private static readonly FieldInfo? EndedContacts = typeof(World).GetField("retiredArbiters", Private);
    private static readonly FieldInfo? ContactsToStart = typeof(World).GetField("deferredArbiters", Private);
    private static readonly FieldInfo? ContactsToEnd = typeof(World).GetField("brokenArbiters", Private);
    private static readonly FieldInfo? MovedShapes = typeof(DynamicTree).GetField("movedProxies", Private);
    private static readonly FieldInfo? FreeTreeNodes = typeof(DynamicTree).GetField("freeNodes", Private);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo? BodyContacts = typeof(JitterBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? BodyConnections = typeof(JitterBody).GetField("InternalConnections", Private);
    // The island search's scratch, one set a thread.
    private static readonly Type? IslandSearch = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly FieldInfo?[] SearchQueues = [IslandSearch?.GetField("leftSearchQueue", PrivateStatic), IslandSearch?.GetField("rightSearchQueue", PrivateStatic)];
    private static readonly FieldInfo?[] SearchLists = [IslandSearch?.GetField("visitedBodiesLeft", PrivateStatic), IslandSearch?.GetField("visitedBodiesRight", PrivateStatic)];
    private const int BodiesSearched = 64;

    /// <summary>A new world's pools get their arbiters and islands, and its pair table room in every shard.</summary>
    public static void MakeForWorld(World world)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(Arbiters);
            for (int index = 0; index < Arbiters; index++) arbiters.Push(new Arbiter());
        }
        if (IslandPool?.GetValue(world) is Stack<Island> islands)
        {
            islands.EnsureCapacity(Islands);
            for (int index = 0; index < Islands; index++)
            {
                var island = new Island();
                (IslandBodies?.GetValue(island) as HashSet<JitterBody>)?.EnsureCapacity(BodiesPerIsland);
                islands.Push(island);
            }
        }
        (NewContacts?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(Arbiters);
        (EndedContacts?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(Arbiters);
        MakeRoomInBag(ContactsToStart?.GetValue(world), Arbiters);
        MakeRoomInBag(ContactsToEnd?.GetValue(world), Arbiters);
        MakeRoomInBag(MovedShapes?.GetValue(world.DynamicTree), MovedShapesAtOnce);
        (FreeTreeNodes?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(MovedShapesAtOnce);
        object? table = ArbiterTable?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Private)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (Dictionary<ArbiterKey, Arbiter> shard in shards) shard.EnsureCapacity(PairsPerShard);
        }
    }

    [ThreadStatic] private static bool threadHasRoom;

    /// <summary>
    /// Jitter2 keeps some scratch per thread and makes it at first need, well into a stage: the
    /// narrow phase's deep-contact search (35 KB, at the first deep contact: one deep contact of two
    /// cubes here makes it, with no shape in the world), the island search's queues and lists (at the
    /// first contact that ends). Made here while a scene loads.
    /// </summary>
    public static void MakeForThisThread()
    {
        if (threadHasRoom) return;
        threadHasRoom = true;
        foreach (FieldInfo? queue in SearchQueues)
        {
            if (queue?.FieldType == typeof(Queue<JitterBody>) && queue.GetValue(null) == null) queue.SetValue(null, new Queue<JitterBody>(BodiesSearched));
        }
        foreach (FieldInfo? list in SearchLists)
        {
            if (list?.FieldType == typeof(List<JitterBody>) && list.GetValue(null) == null) list.SetValue(null, new List<JitterBody>(BodiesSearched));
        }
        var cube = new CubeSupport();
        NarrowPhase.MprEpa(cube, cube, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0.1f, 0f), out _, out _, out _, out _);
    }

    /// <summary>A cube of 1 m around the origin.</summary>
    private readonly struct CubeSupport : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(MathF.CopySign(0.5f, direction.X), MathF.CopySign(0.5f, direction.Y), MathF.CopySign(0.5f, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>Jitter2's own small bag type grows through a private method of its own.</summary>
    private static void MakeRoomInBag(object? bag, int count) =>
        bag?.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)])?.Invoke(bag, [count]);

    /// <summary>A new body's contact set, and for one that moves, its list of the moving bodies it touches.</summary>
    public static void MakeForBody(JitterBody body, bool moves)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(moves ? ContactsPerMovingBody : ContactsPerFixedBody);
        if (moves) (BodyConnections?.GetValue(body) as List<JitterBody>)?.EnsureCapacity(ContactsPerMovingBody);
    }
}
