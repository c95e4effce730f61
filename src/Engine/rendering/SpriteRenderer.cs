using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in the object's local x-y plane, facing −z: turned 90° about x
/// it lies on the floor facing up. Drawn with the sprite shader unless given a material.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    /// <summary>Multiplied into the material's colour.</summary>
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    /// <summary>The material for renderers that were given none.</summary>
    internal static readonly Material DefaultMaterial = new("Sprites/Default") { name = "Sprites-Default" };

    public SpriteRenderer() => sharedMaterial = DefaultMaterial;

    /// <summary>The placement the quad is drawn with: the object's, mirrored for a flip.</summary>
    internal Matrix4x4 DrawMatrix
    {
        get
        {
            Matrix4x4 world = transform.localToWorldMatrix;
            if (!flipX && !flipY) return world;
            return Matrix4x4.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f, 1f) * world;
        }
    }

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        if (sprite == null)
        {
            worldBounds = default;
            return false;
        }
        worldBounds = sprite.Quad.bounds.Transformed(DrawMatrix);
        return true;
    }
}
