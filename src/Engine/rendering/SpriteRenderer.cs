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

    /// <summary>Starts with the running game's shared sprite material (one per game, so games side by side never share it).</summary>
    public SpriteRenderer() => sharedMaterial = RenderWorld.DefaultSpriteMaterialOfCurrentGame();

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
