using System.Numerics;
using Nightward.Engine.Rendering;
using RaylibMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// The graphics card's copy of one of our meshes. It is uploaded again only when the mesh's
/// version changes; a changed mesh that still fits is updated in place, a larger one gets new
/// buffers with room to grow, so a mesh rebuilt every frame settles into plain buffer updates.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RaylibMesh native;
    private int vertexCapacity;
    private int triangleCapacity;
    private bool hasColors;
    private bool dynamic;
    private bool uploaded;

    public int Version { get; private set; } = -1;
    public int LastUsedFrame { get; set; }
    public RaylibMesh Native => native;
    public bool IsEmpty => native.TriangleCount == 0;

    public void Update(Mesh mesh)
    {
        if (mesh.version == Version && uploaded) return;
        Version = mesh.version;
        int vertexCount = mesh.vertexCount;
        int triangleCount = mesh.indexCount / 3;
        if (vertexCount > StaticBatches.MaximumVertices)
            throw new InvalidOperationException($"{mesh} has {vertexCount} vertices; the desktop renderer draws at most {StaticBatches.MaximumVertices} in one mesh.");
        bool fits = uploaded && vertexCount <= vertexCapacity && triangleCount <= triangleCapacity && mesh.HasColors == hasColors && mesh.isDynamic == dynamic;
        if (!fits)
        {
            Release();
            dynamic = mesh.isDynamic;
            hasColors = mesh.HasColors;
            vertexCapacity = Math.Max(1, dynamic ? Grow(vertexCount) : vertexCount);
            triangleCapacity = Math.Max(1, dynamic ? Grow(triangleCount) : triangleCount);
            native = new RaylibMesh(vertexCapacity, triangleCapacity);
            native.AllocVertices();
            native.AllocTexCoords();
            native.AllocNormals();
            native.AllocIndices();
            if (hasColors) native.AllocColors();
        }
        Fill(mesh);
        native.VertexCount = vertexCount;
        native.TriangleCount = triangleCount;
        if (!fits)
        {
            // Upload the whole capacity, then draw only what is filled.
            native.VertexCount = vertexCapacity;
            native.TriangleCount = triangleCapacity;
            UploadMesh(ref native, dynamic);
            native.VertexCount = vertexCount;
            native.TriangleCount = triangleCount;
            uploaded = true;
            return;
        }
        UpdateMeshBuffer(native, RaylibMesh.VboIdIndexVertices, native.Vertices, vertexCount * sizeof(Vector3), 0);
        UpdateMeshBuffer(native, RaylibMesh.VboIdIndexTexCoords, native.TexCoords, vertexCount * sizeof(Vector2), 0);
        UpdateMeshBuffer(native, RaylibMesh.VboIdIndexNormals, native.Normals, vertexCount * sizeof(Vector3), 0);
        if (hasColors) UpdateMeshBuffer(native, RaylibMesh.VboIdIndexColors, native.Colors, vertexCount * 4, 0);
        Raylib_cs.Rlgl.UpdateVertexBufferElements(native.VboId[RaylibMesh.VboIdIndexIndices], native.Indices, triangleCount * 3 * sizeof(ushort), 0);
    }

    private void Fill(Mesh mesh)
    {
        int vertexCount = mesh.vertexCount;
        mesh.Positions.CopyTo(new Span<Vector3>(native.Vertices, vertexCount));
        var uvs = new Span<Vector2>(native.TexCoords, vertexCount);
        if (mesh.HasTextureCoordinates) mesh.TextureCoordinates.CopyTo(uvs);
        else uvs.Clear();
        var normals = new Span<Vector3>(native.Normals, vertexCount);
        if (mesh.HasNormals) mesh.Normals.CopyTo(normals);
        else mesh.ComputeNormals(normals);
        if (hasColors)
        {
            var colors = new Span<byte>(native.Colors, vertexCount * 4);
            ReadOnlySpan<Color> source = mesh.Colors;
            for (int index = 0; index < vertexCount; index++)
            {
                colors[index * 4] = ToByte(source[index].r);
                colors[index * 4 + 1] = ToByte(source[index].g);
                colors[index * 4 + 2] = ToByte(source[index].b);
                colors[index * 4 + 3] = ToByte(source[index].a);
            }
        }
        RightHandedFrame.CopyIndices(mesh.Indices, new Span<ushort>(native.Indices, mesh.indexCount));
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static int Grow(int count) => count <= 16 ? 16 : (int)BitOperations.RoundUpToPowerOf2((uint)count);

    private void Release()
    {
        if (!uploaded) return;
        native.VertexCount = vertexCapacity;
        native.TriangleCount = triangleCapacity;
        UnloadMesh(native);
        native = default;
        uploaded = false;
    }

    public void Dispose() => Release();
}
