using System.Numerics;
using Nightward.Engine.Rendering;
using Raylib_cs;
using RaylibMesh = Raylib_cs.Mesh;
using Mesh = Nightward.Engine.Rendering.Mesh;
using Color = Nightward.Engine.Color;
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

    /// <summary>
    /// Draws the mesh through the program with the texture at slot 0, giving the program what the
    /// library's own mesh draw gives it (colour, model, normal and model-view-projection matrices
    /// from the current view), but leaving the program and texture bound: the software rasteriser
    /// revalidates every program and texture that is unbound and bound again, which cost most of a
    /// draw. Call <see cref="EndDraws"/> when the run of draws is over.
    /// </summary>
    public void Draw(ShaderProgram program, uint texture, Raylib_cs.Color color, in Matrix4x4 transform)
    {
        Raylib_cs.Shader shader = program.Shader;
        int* places = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        int place = places[(int)ShaderLocationIndex.ColorDiffuse];
        if (place != -1)
        {
            Vector4 diffuse = new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            Rlgl.SetUniform(place, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        Matrix4x4 view = Rlgl.GetMatrixModelview();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        if ((place = places[(int)ShaderLocationIndex.MatrixView]) != -1) Rlgl.SetUniformMatrix(place, view);
        if ((place = places[(int)ShaderLocationIndex.MatrixProjection]) != -1) Rlgl.SetUniformMatrix(place, projection);
        Matrix4x4 model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if ((place = places[(int)ShaderLocationIndex.MatrixModel]) != -1) Rlgl.SetUniformMatrix(place, model);
        if ((place = places[(int)ShaderLocationIndex.MatrixNormal]) != -1) Rlgl.SetUniformMatrix(place, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(native.VaoId);
        if ((place = places[(int)ShaderLocationIndex.MatrixMvp]) != -1)
            Rlgl.SetUniformMatrix(place, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        Rlgl.DrawVertexArrayElements(0, native.TriangleCount * 3, null);
        // Unbound at once: a buffer update of another mesh would otherwise rebind this one's indices.
        Rlgl.DisableVertexArray();
    }

    /// <summary>Leaves no program or texture bound after a run of <see cref="Draw"/>s, as the library expects.</summary>
    public static void EndDraws()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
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
