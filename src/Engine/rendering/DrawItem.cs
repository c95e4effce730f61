using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>One draw a camera makes: a mesh with a material at a placement (or a text).</summary>
public struct DrawItem
{
    /// <summary>The renderer drawn; null for a merged batch of static geometry.</summary>
    public Renderer? Renderer;
    /// <summary>The mesh; null for a 3D text, which the backend lays out with its font.</summary>
    public Mesh? Mesh;
    public Material Material;
    /// <summary>The texture to sample: a sprite's own, else the material's main texture.</summary>
    public Texture? Texture;
    /// <summary>Multiplied into the material's colour (sprite and text colours).</summary>
    public Color Tint;
    /// <summary>Placement in the game's frame (row vectors).</summary>
    public Matrix4x4 LocalToWorld;
    public float Distance;
    public bool DoubleSided;
    public bool ReceiveShadows;
    public int SortingLayer;
    public int SortingOrder;
    public int Queue;
}
