using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightward.Engine;

/// <summary>
/// The shapes a spread of rays from one point can meet, nearest first. Seen from above, the rays
/// lie in a wedge narrower than a half turn (a light's fan), so most of the level lies outside it
/// and is never looked at again; each ray then tests the shapes in order of distance and stops at
/// the first that lies beyond its hit. Each ray finds what a single cast through the whole tree
/// finds: the same boxes decide which shapes it tests, and the shapes' own ray tests the hit.
/// </summary>
internal sealed class RaySpread
{
    /// <summary>Widening of the wedge, in radians, against rounding in the rays' directions.</summary>
    private const float WedgeMargin = 0.02f;
    /// <summary>Slack on the distance to a box, against rounding, before a farther box is left out.</summary>
    private const float DistanceSlack = 1e-3f;
    /// <summary>Widening of a shape's own box before a ray that misses it is taken to miss the shape.</summary>
    private const float TightMargin = 0.01f;

    private struct Candidate
    {
        public IDynamicTreeProxy proxy;
        public IRayCastable shape;
        public TreeBox box;
        /// <summary>The shape's own box, a little widened: a ray that misses it misses the shape.</summary>
        public JBoundingBox tight;
        public float distance;
    }

    private readonly struct NearestFirst : IComparer<Candidate>
    {
        public int Compare(Candidate first, Candidate second) => first.distance.CompareTo(second.distance);
    }

    private Candidate[] candidates = new Candidate[64];
    private int count;
    private readonly Stack<int> stack = new(64);
    private bool rootIsLeaf;

    // The wedge seen from above: inward normals of its two sides and its middle direction, through the origin.
    private bool wedged;
    private Vector2 middle, leftInward, rightInward, apex;

    /// <summary>Finds the shapes that <paramref name="accept"/> lets through and the rays may meet.</summary>
    public void Find(DynamicTree tree, Vector3 origin, ReadOnlySpan<Vector3> directions, DynamicTree.RayCastFilterPre accept)
    {
        count = 0;
        ChooseWedge(origin, directions);
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        rootIsLeaf = nodes[root].IsLeaf;
        stack.Clear();
        stack.Push(root);
        while (stack.Count > 0)
        {
            int at = stack.Pop();
            ref readonly DynamicTree.Node node = ref nodes[at];
            if (!InWedge(node.ExpandedBox)) continue;
            if (!node.IsLeaf)
            {
                stack.Push(node.Left);
                stack.Push(node.Right);
                continue;
            }
            IDynamicTreeProxy proxy = node.Proxy!;
            if (proxy is not IRayCastable shape || !accept(proxy)) continue;
            if (count == candidates.Length) Array.Resize(ref candidates, count * 2);
            JBoundingBox tight = proxy.WorldBoundingBox;
            tight.Min -= new JVector(TightMargin);
            tight.Max += new JVector(TightMargin);
            candidates[count++] = new Candidate { proxy = proxy, shape = shape, box = node.ExpandedBox, tight = tight, distance = Distance(node.ExpandedBox, origin) };
        }
        candidates.AsSpan(0, count).Sort(new NearestFirst());
    }

    /// <summary>The nearest hit of one ray among the shapes found; <paramref name="unit"/> is of length 1.</summary>
    public bool Nearest(Vector3 origin, Vector3 unit, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        float best = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        lambda = best;
        JVector from = origin;
        JVector along = unit;
        bool found = false;
        for (int index = 0; index < count; index++)
        {
            ref Candidate candidate = ref candidates[index];
            if (candidate.distance > best + DistanceSlack) break;
            // A single cast tests a shape only when the ray enters its box before the best hit so far.
            if (!rootIsLeaf && (!candidate.box.RayIntersect(from, along, out float enter) || enter > best)) continue;
            // The shape's test is dear: first its own box, which it cannot reach outside.
            if (!candidate.tight.RayIntersect(from, along, out float reach) || reach > best) continue;
            if (!candidate.shape.RayCast(from, along, out JVector surface, out float at) || !(at < best)) continue;
            best = at;
            proxy = candidate.proxy;
            normal = surface;
            found = true;
        }
        lambda = found ? best : 0f;
        if (!found) normal = JVector.Zero;
        return found;
    }

    /// <summary>The wedge about the rays seen from above, when they fit in one narrower than a half turn.</summary>
    private void ChooseWedge(Vector3 origin, ReadOnlySpan<Vector3> directions)
    {
        wedged = false;
        apex = new Vector2(origin.X, origin.Z);
        Vector2 sum = Vector2.Zero;
        for (int index = 0; index < directions.Length; index++)
        {
            var flat = new Vector2(directions[index].X, directions[index].Z);
            float length = flat.Length();
            // A ray close to the vertical goes every way seen from above.
            if (!(length > 1e-4f * directions[index].Length())) return;
            sum += flat / length;
        }
        float sumLength = sum.Length();
        if (!(sumLength > 1e-6f)) return;
        middle = sum / sumLength;
        float widest = 0f;
        for (int index = 0; index < directions.Length; index++)
        {
            Vector2 flat = Vector2.Normalize(new Vector2(directions[index].X, directions[index].Z));
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector2.Dot(flat, middle), -1f, 1f)));
        }
        float half = widest + WedgeMargin;
        if (!(half < MathF.PI * 0.5f - WedgeMargin)) return;
        // Each side turned a quarter turn back toward the middle is its inward normal.
        Vector2 left = Turn(middle, -half), right = Turn(middle, half);
        leftInward = Turn(left, MathF.PI * 0.5f);
        rightInward = Turn(right, -MathF.PI * 0.5f);
        wedged = true;
    }

    private static Vector2 Turn(Vector2 direction, float radians)
    {
        (float sin, float cos) = MathF.SinCos(radians);
        return new Vector2(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos);
    }

    /// <summary>False when the box lies wholly outside the wedge: behind its apex or beyond one of its sides.</summary>
    private bool InWedge(in TreeBox box)
    {
        if (!wedged) return true;
        Vector3 min = box.Min, max = box.Max;
        Vector2 centre = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f) - apex;
        Vector2 halfSize = new((max.X - min.X) * 0.5f, (max.Z - min.Z) * 0.5f);
        return Reach(middle, centre, halfSize) >= 0f && Reach(leftInward, centre, halfSize) >= 0f && Reach(rightInward, centre, halfSize) >= 0f;
    }

    /// <summary>How far the box's farthest corner lies along <paramref name="normal"/>.</summary>
    private static float Reach(Vector2 normal, Vector2 centre, Vector2 halfSize) =>
        Vector2.Dot(normal, centre) + MathF.Abs(normal.X) * halfSize.X + MathF.Abs(normal.Y) * halfSize.Y;

    private static float Distance(in TreeBox box, Vector3 point)
    {
        Vector3 nearest = Vector3.Clamp(point, box.Min, box.Max);
        return Vector3.Distance(nearest, point);
    }
}
