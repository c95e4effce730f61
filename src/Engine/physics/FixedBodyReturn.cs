using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Nightward.Engine;

/// <summary>
/// A door shut again takes back the Jitter2 body and shape it had before it swung open, instead of
/// new ones (half a kilobyte each time). The body goes back into the world by the steps Jitter2 takes
/// for a new body, starts from a new body's state, and body and shape take the next ids from Jitter2's
/// counter as new ones would: Jitter2 orders its contacts by those ids and by its lists, so the game
/// plays the same to the bit.
/// Jitter2 keeps these steps and fields private (read by name, Jitter2 2.13); should one be gone,
/// <see cref="Works"/> is false and a shut door makes a new body, as before.
/// </summary>
internal static class FixedBodyReturn
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly Action<PartitionedSet<Island>, Stack<Island>, JitterBody>? AddIslandFor =
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?.GetMethod("BodyAdded", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(PartitionedSet<Island>), typeof(Stack<Island>), typeof(JitterBody)])
            ?.CreateDelegate<Action<PartitionedSet<Island>, Stack<Island>, JitterBody>>();

    /// <summary>Whether this Jitter2 has every step and field the return takes.</summary>
    public static readonly bool Works =
        AddIslandFor != null
        && Has(typeof(World), "memRigidBodies", typeof(PartitionedBuffer<RigidBodyData>))
        && Has(typeof(World), "bodies", typeof(PartitionedSet<JitterBody>))
        && Has(typeof(World), "islands", typeof(PartitionedSet<Island>))
        && Has(typeof(World), "islandPool", typeof(Stack<Island>))
        && typeof(World).GetMethod("AddToActiveList", Private, [typeof(Island)]) != null
        && Has(typeof(JitterBody), "handle", typeof(JHandle<RigidBodyData>))
        && typeof(JitterBody).GetField("RigidBodyId")?.FieldType == typeof(ulong)
        && Has(typeof(JitterBody), "InternalContacts", typeof(HashSet<Arbiter>))
        && Has(typeof(JitterBody), "InternalSleepTime", typeof(float))
        && Has(typeof(JitterBody), "InternalIslandMarker", typeof(int))
        && typeof(Shape).GetField("ShapeId")?.FieldType == typeof(ulong);

    /// <summary>Compiles the return's steps and Jitter2's fields' accessors ahead, with the first physics
    /// world (while the window opens), not inside a stage's first load.</summary>
    public static void Prepare()
    {
        if (!Works) return;
        foreach (MethodInfo method in typeof(FixedBodyReturn).GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (!method.IsGenericMethodDefinition) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
    }

    private static bool Has(Type type, string field, Type fieldType) => type.GetField(field, Private)?.FieldType == fieldType;

    /// <summary>
    /// The state of a body just made, before anything set it: every new body starts from the same one.
    /// Read from a body <see cref="World.CreateRigidBody"/> has just returned.
    /// </summary>
    public static RigidBodyData NewBodyState(JitterBody justMade) => justMade.Data;

    /// <summary>
    /// Puts a body that <see cref="World.Remove(JitterBody)"/> took out back into its world, as
    /// <see cref="World.CreateRigidBody"/> would put a new one in: a new place for its state, which
    /// starts as a new body's, the next id, the end of the body list, an island of its own, awake.
    /// </summary>
    public static void PutBack(World world, JitterBody body, in RigidBodyData newBodyState)
    {
        JHandle<RigidBodyData> handle = BodyStates(world).Allocate(true, true);
        int place = handle.Data._index;
        handle.Data = newBodyState;
        handle.Data._index = place;
        Handle(body) = handle;
        BodyId(body) = World.RequestId();
        // The contact set kept the free slots of its old contacts: it would list the next ones in another
        // order than a new set does.
        Contacts(body).Clear();
        SleepTime(body) = 0f;
        IslandMarker(body) = 0;
        Bodies(world).Add(body, true);
        AddIslandFor!(Islands(world), IslandPool(world), body);
        AddToActiveList(world, body.Island);
    }

    /// <summary>A shape taken off a removed body takes the next id, as a new shape made now would.</summary>
    public static RigidBodyShape TakeBack(RigidBodyShape shape)
    {
        ShapeId(shape) = World.RequestId();
        return shape;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyStates(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JitterBody> Bodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> Islands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handle")]
    private static extern ref JHandle<RigidBodyData> Handle(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyId(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIslandMarker")]
    private static extern ref int IslandMarker(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeId(Shape shape);
}
