namespace Nightward.Engine.Rendering;

/// <summary>Holds the mesh that the object's mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh; content names a built-in shape ("Cube") or a registered mesh.</summary>
    public Mesh? mesh;

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
