using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Nightward.Engine;

/// <summary>
/// Ray casts and overlap tests on the world's tree of shapes. The layer filter is one delegate
/// made once; the mask of the cast under way sits in fields, so a cast allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly World world;
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly RaySpread spread = new();
    private Vector3[] spreadUnits = new Vector3[64];
    private bool[] spreadCast = new bool[64];
    private int rayLayerMask;
    private bool rayHitsTriggers;

    public PhysicsQueries(World world)
    {
        this.world = world;
        rayFilter = AcceptForRay;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool queryTriggers)
    {
        hit = default;
        if (!UnitRay(origin, direction, maxDistance, out Vector3 unit)) return false;
        rayLayerMask = layerMask;
        rayHitsTriggers = queryTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, unit, rayFilter, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin, unit, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = HitOf(shape, origin, unit, lambda, normal);
        return true;
    }

    /// <summary>What a ray learns of the shape it met; a surface without a normal faces back along the ray.</summary>
    private static RaycastHit HitOf(IColliderShape shape, Vector3 origin, Vector3 unit, float lambda, Vector3 surface) => new()
    {
        collider = shape.Collider,
        distance = lambda,
        point = origin + unit * lambda,
        normal = surface.LengthSquared() > 0f ? surface : -unit,
    };

    /// <summary>The unit direction of a ray worth casting; false for a ray of no length or length limit, or from nowhere.</summary>
    private static bool UnitRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        float lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        unit = direction / MathF.Sqrt(lengthSquared);
        return true;
    }

    /// <summary>
    /// Many rays from one point, each with the hit a single <see cref="Raycast"/> finds: the tree is
    /// walked once for the shapes that the rays' spread about the vertical can meet, nearest first,
    /// and each ray tests them only until the next is farther than what it has hit.
    /// </summary>
    public void RaycastSpread(Vector3 origin, ReadOnlySpan<Vector3> directions, Span<RaycastHit> hits, float maxDistance, int layerMask, bool queryTriggers)
    {
        if (hits.Length < directions.Length) throw new ArgumentException($"Room for {hits.Length} hits, for {directions.Length} rays.", nameof(hits));
        int rays = directions.Length;
        hits[..rays].Clear();
        if (spreadUnits.Length < rays)
        {
            spreadUnits = new Vector3[rays];
            spreadCast = new bool[rays];
        }
        for (int ray = 0; ray < rays; ray++) spreadCast[ray] = UnitRay(origin, directions[ray], maxDistance, out spreadUnits[ray]);
        rayLayerMask = layerMask;
        rayHitsTriggers = queryTriggers;
        spread.Cast(world.DynamicTree, origin, spreadUnits.AsSpan(0, rays), spreadCast.AsSpan(0, rays), maxDistance, rayFilter);
        for (int ray = 0; ray < rays; ray++)
        {
            if (spread.Proxy(ray) is not IColliderShape shape) continue;
            hits[ray] = HitOf(shape, origin, spreadUnits[ray], spread.Lambda(ray), spread.Normal(ray));
        }
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape && (rayHitsTriggers || !shape.IsTrigger)
        && (rayLayerMask & (1 << shape.Collider.owner!.layer)) != 0;

    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask, bool queryTriggers)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap sphere's radius must be 0 or more.");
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
}
