using System.Numerics;
using System.Runtime.InteropServices;

namespace Nightward.Engine.Rendering;

/// <summary>
/// Triangles to draw: positions, texture coordinates, normals and indices. Updates copy into
/// buffers the mesh keeps, so a mesh rebuilt every frame allocates nothing once its buffers are
/// large enough. Every change bumps <see cref="version"/>, which tells the renderer to upload anew.
/// Front faces wind clockwise when seen from the front, in the game's left-handed frame.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Vector3[] normalBuffer = Array.Empty<Vector3>();
    private Color[] colorBuffer = Array.Empty<Color>();
    private int[] indices = Array.Empty<int>();
    private int vertexCountSet;
    private int colorCountSet;
    private int uvCountSet;
    private int normalCountSet;
    private int indexCountSet;
    private Bounds localBounds;

    public Mesh(string name = "Mesh") => this.name = name;

    public string name;

    /// <summary>Goes up by one at every change; the renderer uploads when it differs from what it drew.</summary>
    public int version { get; private set; }

    /// <summary>Marked as rebuilt often: the renderer keeps it in memory suited to per-frame updates.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>Coarser copies to draw where the shape is small in the picture (the built-in round shapes), or null.</summary>
    public DetailLevels? DetailLevels { get; set; }

    public int vertexCount => vertexCountSet;
    public int indexCount => indexCountSet;
    public Bounds bounds => localBounds;

    public void MarkDynamic()
    {
        isDynamic = true;
        version++;
    }

    internal void MarkDynamicOnce()
    {
        if (!isDynamic) MarkDynamic();
    }

    /// <summary>Empties the mesh; its buffers are kept for the next fill.</summary>
    public void Clear()
    {
        vertexCountSet = uvCountSet = normalCountSet = colorCountSet = indexCountSet = 0;
        localBounds = default;
        version++;
    }

    // The arrays as whole values: reading gives a copy, writing copies in.

    public Vector3[] vertices
    {
        get => Positions.ToArray();
        set => SetVertices(value);
    }

    public Vector2[] uv
    {
        get => TextureCoordinates.ToArray();
        set => SetUVs(value);
    }

    public Vector3[] normals
    {
        get => Normals.ToArray();
        set => SetNormals(value);
    }

    public int[] triangles
    {
        get => Indices.ToArray();
        set => SetTriangles(value);
    }

    // Allocation-free reads for the renderer and for code that rebuilds a mesh every frame.

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCountSet);
    public ReadOnlySpan<Vector2> TextureCoordinates => uvs.AsSpan(0, uvCountSet);
    public ReadOnlySpan<Vector3> Normals => normalBuffer.AsSpan(0, normalCountSet);
    public ReadOnlySpan<Color> Colors => colorBuffer.AsSpan(0, colorCountSet);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCountSet);

    /// <summary>True when the mesh carries one texture coordinate, or one normal, per vertex.</summary>
    public bool HasTextureCoordinates => uvCountSet == vertexCountSet && vertexCountSet > 0;
    public bool HasNormals => normalCountSet == vertexCountSet && vertexCountSet > 0;
    public bool HasColors => colorCountSet == vertexCountSet && vertexCountSet > 0;

    public void SetVertices(List<Vector3> values) => SetVertices(CollectionsMarshal.AsSpan(values));

    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        Fill(ref positions, values);
        vertexCountSet = values.Length;
        RecalculateBounds();
        version++;
    }

    public void SetUVs(List<Vector2> values) => SetUVs(CollectionsMarshal.AsSpan(values));

    public void SetUVs(ReadOnlySpan<Vector2> values)
    {
        Fill(ref uvs, values);
        uvCountSet = values.Length;
        version++;
    }

    public void SetNormals(List<Vector3> values) => SetNormals(CollectionsMarshal.AsSpan(values));

    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        Fill(ref normalBuffer, values);
        normalCountSet = values.Length;
        version++;
    }

    /// <summary>A colour per vertex, multiplied into the material's colour.</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        Fill(ref colorBuffer, values);
        colorCountSet = values.Length;
        version++;
    }

    public void SetTriangles(List<int> values) => SetTriangles(CollectionsMarshal.AsSpan(values));

    /// <summary>Indices, three per triangle, each naming one of the vertices already set.</summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {values.Length} triangle indices is not a whole number of triangles.", nameof(values));
        for (int index = 0; index < values.Length; index++)
        {
            if ((uint)values[index] >= (uint)vertexCountSet)
                throw new ArgumentException($"Mesh '{name}': triangle index {index} names vertex {values[index]}, but the mesh has {vertexCountSet} vertices.", nameof(values));
        }
        Fill(ref indices, values);
        indexCountSet = values.Length;
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertexCountSet == 0)
        {
            localBounds = default;
            return;
        }
        Vector3 low = positions[0];
        Vector3 high = positions[0];
        for (int index = 1; index < vertexCountSet; index++)
        {
            low = Vector3.Min(low, positions[index]);
            high = Vector3.Max(high, positions[index]);
        }
        localBounds = Bounds.FromMinMax(low, high);
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the mean of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        if (normalBuffer.Length < vertexCountSet) normalBuffer = new Vector3[Capacity(vertexCountSet)];
        ComputeNormals(normalBuffer.AsSpan(0, vertexCountSet));
        normalCountSet = vertexCountSet;
        version++;
    }

    /// <summary>Writes smooth normals for the current triangles into <paramref name="into"/> (one per vertex).</summary>
    public void ComputeNormals(Span<Vector3> into)
    {
        into[..vertexCountSet].Clear();
        for (int index = 0; index + 2 < indexCountSet; index += 3)
        {
            int a = indices[index], b = indices[index + 1], c = indices[index + 2];
            // Clockwise front faces in a left-handed frame: this cross product points out of the front.
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            into[a] += face;
            into[b] += face;
            into[c] += face;
        }
        for (int index = 0; index < vertexCountSet; index++)
        {
            float length = into[index].Length();
            into[index] = length > 1e-12f ? into[index] / length : VectorMath.Up;
        }
    }

    private static void Fill<T>(ref T[] buffer, ReadOnlySpan<T> values)
    {
        if (buffer.Length < values.Length) buffer = new T[Capacity(values.Length)];
        values.CopyTo(buffer);
    }

    private static int Capacity(int needed) => needed <= 4 ? 4 : (int)Math.Min(int.MaxValue, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)needed));

    public override string ToString() => $"Mesh '{name}' ({vertexCountSet} vertices, {indexCountSet / 3} triangles)";
}
