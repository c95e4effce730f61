using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>. A renderer marked static promises not
/// to move: the renderer merges static meshes of one material into a few large ones at scene load.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>Level geometry that never moves, drawn in merged batches.</summary>
    public bool isStatic;

    /// <summary>Drawn as part of a merged static batch rather than on its own.</summary>
    internal bool InBatch { get; set; }

    /// <summary>The mesh to draw: the one on the object's mesh filter.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = gameObject.GetComponent<MeshFilter>();
            return filter?.mesh;
        }
    }

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        Mesh? mesh = Mesh;
        if (mesh == null || mesh.indexCount == 0)
        {
            worldBounds = default;
            return false;
        }
        Matrix4x4 world = transform.localToWorldMatrix;
        worldBounds = mesh.bounds.Transformed(world);
        return true;
    }
}
