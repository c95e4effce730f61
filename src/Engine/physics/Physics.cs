using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Ray casts and overlap queries against the current game's colliders. Directions need not be
/// unit length. Trigger volumes are passed through unless <c>queryTriggers</c> asks for them;
/// disabled colliders are never hit. A ray that starts inside a shape hits it at distance 0.
/// Queries see transforms as they stood at the last physics step or the frame's first query
/// (see <see cref="SyncTransforms"/>).
/// </summary>
public static class Physics
{
    public const int AllLayers = LayerMask.AllLayers;

    public static Vector3 gravity
    {
        get => Runtime.Current.Physics.Gravity;
        set => Runtime.Current.Physics.Gravity = value;
    }

    /// <summary>The first collider on <paramref name="layerMask"/> along the ray, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Runtime.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Runtime.Current.Physics.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Runtime.Current.Physics.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool queryTriggers = false) =>
        Runtime.Current.Physics.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Rays from one point, each given the hit <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/> would give it
    /// (an entry without a collider for a ray that meets nothing); quicker for many rays that spread
    /// less than a half turn seen from above, as a light's fan does.
    /// </summary>
    public static void RaycastSpread(Vector3 origin, ReadOnlySpan<Vector3> directions, Span<RaycastHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Runtime.Current.Physics.RaycastSpread(origin, directions, hits, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Shapes catch up with transforms moved by code. This happens by itself every physics step
    /// and before the first query of each frame; call it to see a move made since in a query.
    /// </summary>
    public static void SyncTransforms() => Runtime.Current.Physics.SyncTransforms();

    /// <summary>Adds the colliders that overlap a sphere to <paramref name="results"/>; returns how many it added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool queryTriggers = false) =>
        Runtime.Current.Physics.OverlapSphere(center, radius, results, layerMask, queryTriggers);
}
