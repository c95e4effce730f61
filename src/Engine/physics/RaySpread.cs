using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightward.Engine;

/// <summary>
/// Many rays from one point at once. Seen from above, a light's rays lie in a wedge narrower than
/// a half turn, so most of the level lies outside it and is never looked at again; the shapes
/// inside are taken nearest first, each by the rays whose directions fall within what the shape
/// covers seen from the point, and a ray stops taking shapes once they lie beyond its hit. Each
/// ray finds what a single cast through the whole tree finds: the same boxes decide which shapes
/// it tests, in the same order of distance, and the shapes' own ray tests give the hit.
/// </summary>
internal sealed class RaySpread
{
    /// <summary>Widening of the wedge and of each shape's span (radians, or near enough), against rounding in the rays' directions.</summary>
    private const float AngleMargin = 0.02f;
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

    private Candidate[] candidates = new Candidate[64];
    private int count;
    private int[] order = new int[64];
    private float[] distances = new float[64];
    private readonly Stack<int> stack = new(64);
    private bool rootIsLeaf;

    // Per ray: its direction, its angle from the wedge's middle (seen from above), and its hit so far.
    private Vector3[] units = new Vector3[64];
    private bool[] cast = new bool[64];
    private float[] angles = new float[64];
    private int[] byAngle = new int[64];
    private float[] best = new float[64];
    private IDynamicTreeProxy?[] hitProxies = new IDynamicTreeProxy?[64];
    private JVector[] hitNormals = new JVector[64];

    // The wedge seen from above: its middle direction and the inward normals of its two sides, through the apex.
    private bool wedged;
    private Vector2 middle, leftInward, rightInward, apex;

    public IDynamicTreeProxy? Proxy(int ray) => hitProxies[ray];
    public JVector Normal(int ray) => hitNormals[ray];
    public float Lambda(int ray) => best[ray];

    /// <summary>
    /// Casts every ray that <paramref name="isCast"/> marks, of direction <paramref name="unitDirections"/>
    /// (length 1), against the shapes <paramref name="accept"/> lets through; read the hits with
    /// <see cref="Proxy"/>, <see cref="Normal"/> and <see cref="Lambda"/>.
    /// </summary>
    public void Cast(DynamicTree tree, Vector3 origin, ReadOnlySpan<Vector3> unitDirections, ReadOnlySpan<bool> isCast, float maxDistance,
        DynamicTree.RayCastFilterPre accept)
    {
        int rays = unitDirections.Length;
        if (units.Length < rays) Grow(rays);
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        for (int ray = 0; ray < rays; ray++)
        {
            units[ray] = unitDirections[ray];
            cast[ray] = isCast[ray];
            best[ray] = limit;
            hitProxies[ray] = null;
            hitNormals[ray] = JVector.Zero;
        }
        ChooseWedge(origin, rays);
        Find(tree, origin, accept);
        JVector from = origin;
        for (int index = 0; index < count; index++)
        {
            ref Candidate candidate = ref candidates[order[index]];
            if (!wedged || !Span(candidate.tight, out float low, out float high)) Take(ref candidate, from, 0, rays, float.NegativeInfinity, float.PositiveInfinity);
            else if (low <= high) Take(ref candidate, from, 0, rays, low, high);
            else
            {
                // The shape reaches round behind the point: two spans, one at each end.
                Take(ref candidate, from, 0, rays, low, float.PositiveInfinity);
                Take(ref candidate, from, 0, rays, float.NegativeInfinity, high);
            }
        }
    }

    /// <summary>The candidate tested by the rays whose angles lie between <paramref name="low"/> and <paramref name="high"/>.</summary>
    private void Take(ref Candidate candidate, JVector from, int first, int end, float low, float high)
    {
        // The rays sorted by angle: skip to the first at or above the span.
        int start = first;
        if (!float.IsNegativeInfinity(low))
        {
            int lowest = first, highest = end;
            while (lowest < highest)
            {
                int half = (lowest + highest) >> 1;
                if (angles[byAngle[half]] < low) lowest = half + 1;
                else highest = half;
            }
            start = lowest;
        }
        for (int order = start; order < end; order++)
        {
            int ray = byAngle[order];
            if (angles[ray] > high) break;
            if (!cast[ray] || candidate.distance > best[ray] + DistanceSlack) continue;
            JVector along = units[ray];
            // A single cast tests a shape only when the ray enters its box before the best hit so far.
            if (!rootIsLeaf && (!candidate.box.RayIntersect(from, along, out float enter) || enter > best[ray])) continue;
            // The shape's test is dear: first its own box, which it cannot reach outside.
            if (!candidate.tight.RayIntersect(from, along, out float reach) || reach > best[ray]) continue;
            if (!candidate.shape.RayCast(from, along, out JVector surface, out float at) || !(at < best[ray])) continue;
            best[ray] = at;
            hitProxies[ray] = candidate.proxy;
            hitNormals[ray] = surface;
        }
    }

    private void Find(DynamicTree tree, Vector3 origin, DynamicTree.RayCastFilterPre accept)
    {
        count = 0;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        // Room for every shape in the world at once, made when the world first grows past it:
        // a light that comes to see more of the level in play makes no garbage.
        int shapes = tree.Proxies.Count;
        if (candidates.Length < shapes)
        {
            candidates = new Candidate[shapes * 2];
            order = new int[shapes * 2];
            distances = new float[shapes * 2];
        }
        var nodes = tree.Nodes;
        rootIsLeaf = nodes[root].IsLeaf;
        stack.Clear();
        stack.Push(root);
        while (stack.Count > 0)
        {
            int at = stack.Pop();
            ref readonly DynamicTree.Node node = ref nodes[at];
            if (!InWedge(node.ExpandedBox.Min, node.ExpandedBox.Max)) continue;
            if (!node.IsLeaf)
            {
                stack.Push(node.Left);
                stack.Push(node.Right);
                continue;
            }
            IDynamicTreeProxy proxy = node.Proxy!;
            if (proxy is not IRayCastable shape || !accept(proxy)) continue;
            JBoundingBox tight = proxy.WorldBoundingBox;
            tight.Min -= new JVector(TightMargin);
            tight.Max += new JVector(TightMargin);
            candidates[count++] = new Candidate { proxy = proxy, shape = shape, box = node.ExpandedBox, tight = tight, distance = Distance(node.ExpandedBox, origin) };
        }
        // Nearest first; the keys are sorted with the places of the candidates, which stay where they are.
        for (int index = 0; index < count; index++)
        {
            order[index] = index;
            distances[index] = candidates[index].distance;
        }
        Array.Sort(distances, order, 0, count);
    }

    private void Grow(int rays)
    {
        units = new Vector3[rays];
        cast = new bool[rays];
        angles = new float[rays];
        byAngle = new int[rays];
        best = new float[rays];
        hitProxies = new IDynamicTreeProxy?[rays];
        hitNormals = new JVector[rays];
    }

    /// <summary>The wedge about the rays seen from above, when they fit in one narrower than a half turn; the rays' angles in it.</summary>
    private void ChooseWedge(Vector3 origin, int rays)
    {
        wedged = false;
        apex = new Vector2(origin.X, origin.Z);
        for (int ray = 0; ray < rays; ray++)
        {
            angles[ray] = 0f;
            byAngle[ray] = ray;
        }
        Vector2 sum = Vector2.Zero;
        for (int ray = 0; ray < rays; ray++)
        {
            if (!cast[ray]) continue;
            var flat = new Vector2(units[ray].X, units[ray].Z);
            float length = flat.Length();
            // A ray close to the vertical goes every way seen from above.
            if (!(length > 1e-4f)) return;
            sum += flat / length;
        }
        float sumLength = sum.Length();
        if (!(sumLength > 1e-6f)) return;
        middle = sum / sumLength;
        int leftmost = -1, rightmost = -1;
        for (int ray = 0; ray < rays; ray++)
        {
            if (!cast[ray]) continue;
            float angle = PseudoAngle(new Vector2(units[ray].X, units[ray].Z));
            angles[ray] = angle;
            if (leftmost < 0 || angle < angles[leftmost]) leftmost = ray;
            if (rightmost < 0 || angle > angles[rightmost]) rightmost = ray;
        }
        if (leftmost < 0) return;
        // The sides: the outermost rays turned a little further out, within a quarter turn of the middle.
        float leftAngle = TrueAngle(new Vector2(units[leftmost].X, units[leftmost].Z)) - AngleMargin;
        float rightAngle = TrueAngle(new Vector2(units[rightmost].X, units[rightmost].Z)) + AngleMargin;
        if (!(leftAngle > AngleMargin - MathF.PI * 0.5f && rightAngle < MathF.PI * 0.5f - AngleMargin)) return;
        leftInward = Inward(Turn(middle, leftAngle));
        rightInward = Inward(Turn(middle, rightAngle));
        // A light's rays come in order already, one way or the other: the sort is then a pass.
        if (angles[rays - 1] < angles[0])
        {
            for (int ray = 0; ray < rays; ray++) byAngle[ray] = rays - 1 - ray;
        }
        for (int order = 1; order < rays; order++)
        {
            int ray = byAngle[order];
            int at = order;
            while (at > 0 && angles[byAngle[at - 1]] > angles[ray])
            {
                byAngle[at] = byAngle[at - 1];
                at--;
            }
            byAngle[at] = ray;
        }
        wedged = true;
    }

    /// <summary>
    /// A direction's turn from the wedge's middle seen from above, as a number that grows with the
    /// angle (from -2 behind on the one side to 2 behind on the other, 0 along the middle) and is
    /// cheaper than the angle itself; a turn of one radian near the middle changes it by about one.
    /// </summary>
    private float PseudoAngle(Vector2 direction)
    {
        float along = Vector2.Dot(direction, middle);
        float side = middle.X * direction.Y - middle.Y * direction.X;
        float sum = MathF.Abs(along) + MathF.Abs(side);
        if (!(sum > 0f)) return 0f;
        float turn = side / sum;
        return along >= 0f ? turn : MathF.CopySign(2f, side) - turn;
    }

    private float TrueAngle(Vector2 direction) =>
        MathF.Atan2(middle.X * direction.Y - middle.Y * direction.X, Vector2.Dot(direction, middle));

    /// <summary>A side's normal on the wedge's side of it.</summary>
    private Vector2 Inward(Vector2 side)
    {
        var normal = new Vector2(-side.Y, side.X);
        return Vector2.Dot(normal, middle) < 0f ? -normal : normal;
    }

    private static Vector2 Turn(Vector2 direction, float radians)
    {
        (float sin, float cos) = MathF.SinCos(radians);
        return new Vector2(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos);
    }

    /// <summary>
    /// The angles a box covers seen from above, widened a little; <paramref name="low"/> above
    /// <paramref name="high"/> when it reaches round behind. False when it may cover every angle (it holds the apex).
    /// </summary>
    private bool Span(in JBoundingBox box, out float low, out float high)
    {
        low = high = 0f;
        float minX = box.Min.X - apex.X, maxX = box.Max.X - apex.X, minZ = box.Min.Z - apex.Y, maxZ = box.Max.Z - apex.Y;
        if (minX <= TightMargin && maxX >= -TightMargin && minZ <= TightMargin && maxZ >= -TightMargin) return false;
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        float lowestPositive = float.PositiveInfinity, highestNegative = float.NegativeInfinity;
        for (int corner = 0; corner < 4; corner++)
        {
            var point = new Vector2((corner & 1) == 0 ? minX : maxX, (corner & 2) == 0 ? minZ : maxZ);
            float angle = PseudoAngle(point);
            lowest = MathF.Min(lowest, angle);
            highest = MathF.Max(highest, angle);
            if (angle >= 0f) lowestPositive = MathF.Min(lowestPositive, angle);
            else highestNegative = MathF.Max(highestNegative, angle);
        }
        // A box that leaves the apex out covers less than a half turn: two units of the pseudo-angle.
        if (highest - lowest <= 2f)
        {
            low = lowest - AngleMargin;
            high = highest + AngleMargin;
            return true;
        }
        // Round behind: from the smallest angle on the one side up past the back to the largest on the other.
        low = lowestPositive - AngleMargin;
        high = highestNegative + AngleMargin;
        return low > high;
    }

    /// <summary>False when the box lies wholly outside the wedge: behind its apex or beyond one of its sides.</summary>
    private bool InWedge(Vector3 min, Vector3 max)
    {
        if (!wedged) return true;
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
