/*
 * Keeps a line's points, widths and colours, and turns them into a ribbon mesh on request. The
 * point array may be longer than the line, so reads and writes go by a separate count. Bounds and
 * ribbon both take their points through WorldPoint, so both come out in world space. BuildRibbon
 * refills one mesh and its buffers on each call, so a mesh returned for one viewer changes when it
 * is called for another.
 */
using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// Draws a line through a list of points as a flat ribbon turned toward the camera. Points are in
/// world space unless <see cref="useWorldSpace"/> is off, then in the object's local space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = new Vector3[2];
    private int count = 2;
    private Mesh? ribbon;
    private Color[] ribbonColors = Array.Empty<Color>();
    private Vector3[] ribbonVertices = Array.Empty<Vector3>();
    private Vector2[] ribbonUVs = Array.Empty<Vector2>();
    private int[] ribbonIndices = Array.Empty<int>();

    public LineRenderer() => sharedMaterial = RenderWorld.DefaultSpriteMaterialOfCurrentGame();

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Sets the width at both ends.</summary>
    [NotCopied]
    public float width
    {
        get => startWidth;
        set => startWidth = endWidth = value;
    }

    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"A line cannot have {value} points.");
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            // Shrinking leaves old points in the array, so slots are zeroed as the line grows into
            // them: going from 5 points to 2 and back to 5 gives zeros in slots 2 to 4.
            for (int index = count; index < value; index++) points[index] = Vector3.Zero;
            count = value;
        }
    }

    /// <summary>The points as a whole value (content sets them this way).</summary>
    public Vector3[] positions
    {
        get => points.AsSpan(0, count).ToArray();
        set => SetPositions(value);
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends;
        // it tests count because the array may be longer.
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {count} points; there is no point {index}.");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {count} points; there is no point {index}.");
        return points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        // The count goes first because setting it makes the array large enough for the copy.
        positionCount = values.Length;
        values.CopyTo(points);
    }

    internal ReadOnlySpan<Vector3> Points => points.AsSpan(0, count);

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        if (count < 2)
        {
            worldBounds = default;
            return false;
        }
        Vector3 low = WorldPoint(0), high = low;
        for (int index = 1; index < count; index++)
        {
            Vector3 point = WorldPoint(index);
            low = Vector3.Min(low, point);
            high = Vector3.Max(high, point);
        }
        // The ribbon turns with the viewer, so the box grows by half the wider end along all three
        // axes.
        float halfWidth = MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f;
        worldBounds = Bounds.FromMinMax(low - new Vector3(halfWidth), high + new Vector3(halfWidth));
        return true;
    }

    private Vector3 WorldPoint(int index) => useWorldSpace ? points[index] : transform.TransformPoint(points[index]);

    /// <summary>
    /// The ribbon as seen from <paramref name="viewer"/>, in world space: two vertices per point,
    /// spread across the line and across the view direction. Rebuilt in place.
    /// </summary>
    internal Mesh BuildRibbon(Vector3 viewer)
    {
        ribbon ??= new Mesh($"Line {name}");
        ribbon.MarkDynamicOnce();
        // A closed line visits its first point again at the end: 4 points give 5 pairs of vertices
        // and 4 segments.
        int pointCount = loop && count > 2 ? count + 1 : count;
        int vertexCount = pointCount * 2;
        Grow(ref ribbonVertices, vertexCount);
        Grow(ref ribbonUVs, vertexCount);
        Grow(ref ribbonColors, vertexCount);
        Grow(ref ribbonIndices, (pointCount - 1) * 6);
        for (int index = 0; index < pointCount; index++)
        {
            int pointIndex = index % count;
            Vector3 point = WorldPoint(pointIndex);
            // An open line's ends stand in for their missing neighbour, so the direction there
            // comes from one segment; points between take it from both neighbours, and the
            // segments that meet there share a pair of vertices.
            Vector3 previous = WorldPoint(index == 0 ? (loop && count > 2 ? count - 1 : 0) : (index - 1) % count);
            Vector3 next = WorldPoint(index + 1 < pointCount ? (index + 1) % count : pointIndex);
            Vector3 along = next - previous;
            if (along.LengthSquared() < 1e-12f) along = VectorMath.Forward;
            Vector3 toViewer = viewer - point;
            Vector3 across = Vector3.Cross(along, toViewer);
            // The cross product vanishes when the viewer is in line with the ribbon, and the one
            // with up when the line is vertical; without the fallbacks, Normalize would turn a
            // zero vector into NaN vertices.
            if (across.LengthSquared() < 1e-12f) across = Vector3.Cross(along, VectorMath.Up);
            if (across.LengthSquared() < 1e-12f) across = VectorMath.Right;
            // Goes by point number, not by length: the middle of three points gets 0.5, so end
            // widths of 0.1 and 0.3 give it 0.2. A single point would divide zero by zero.
            float fraction = pointCount == 1 ? 0f : (float)index / (pointCount - 1);
            float halfWidth = (startWidth + (endWidth - startWidth) * fraction) * widthMultiplier * 0.5f;
            across = Vector3.Normalize(across) * halfWidth;
            Color color = Color.Lerp(startColor, endColor, fraction);
            ribbonVertices[index * 2] = point - across;
            ribbonVertices[index * 2 + 1] = point + across;
            ribbonUVs[index * 2] = new Vector2(fraction, 0f);
            ribbonUVs[index * 2 + 1] = new Vector2(fraction, 1f);
            ribbonColors[index * 2] = color;
            ribbonColors[index * 2 + 1] = color;
        }
        for (int segment = 0; segment + 1 < pointCount; segment++)
        {
            // Each segment joins its pair of vertices to the next pair: segment 0 gives triangles
            // 0, 1, 3 and 0, 3, 2.
            int a = segment * 2;
            ribbonIndices[segment * 6] = a;
            ribbonIndices[segment * 6 + 1] = a + 1;
            ribbonIndices[segment * 6 + 2] = a + 3;
            ribbonIndices[segment * 6 + 3] = a;
            ribbonIndices[segment * 6 + 4] = a + 3;
            ribbonIndices[segment * 6 + 5] = a + 2;
        }
        ribbon.SetVertices(ribbonVertices.AsSpan(0, vertexCount));
        ribbon.SetUVs(ribbonUVs.AsSpan(0, vertexCount));
        ribbon.SetColors(ribbonColors.AsSpan(0, vertexCount));
        // The slice keeps indices left from a longer line out of the mesh, and Max stops its
        // length going negative when there are no points.
        ribbon.SetTriangles(ribbonIndices.AsSpan(0, Math.Max(0, pointCount - 1) * 6));
        return ribbon;
    }

    private static void Grow<T>(ref T[] buffer, int needed)
    {
        // Drops the old contents, which works only because each build rewrites the part it uses.
        if (buffer.Length < needed) buffer = new T[Math.Max(needed, buffer.Length * 2)];
    }
}
