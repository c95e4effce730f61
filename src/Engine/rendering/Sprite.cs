using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>A rectangle of a texture shown as a flat picture in the level, sized by its pixels per unit.</summary>
public sealed class Sprite
{
    private Mesh? quad;

    private Sprite(Texture texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"A sprite needs a positive number of pixels per unit, not {pixelsPerUnit}.");
        if (rect.Z <= 0f || rect.W <= 0f) throw new ArgumentOutOfRangeException(nameof(rect), $"A sprite's rectangle needs a positive size, not {rect.Z}×{rect.W}.");
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public string name;
    public Texture texture { get; }

    /// <summary>The part of the texture shown, in pixels: x, y from the bottom left, width, height.</summary>
    public Vector4 rect { get; }

    /// <summary>The point the sprite is placed by, as fractions of its rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 size => new(rect.Z / pixelsPerUnit, rect.W / pixelsPerUnit);

    public static Sprite Create(Texture texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture ?? throw new ArgumentNullException(nameof(texture)), rect, pivot, pixelsPerUnit);

    /// <summary>The whole texture, placed by its centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Vector4(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>The flat quad the sprite is drawn as: in the local x-y plane, facing −z.</summary>
    public Mesh Quad
    {
        get
        {
            if (quad != null) return quad;
            Vector2 extent = size;
            float left = -pivot.X * extent.X, bottom = -pivot.Y * extent.Y;
            float right = left + extent.X, top = bottom + extent.Y;
            float u0 = rect.X / texture.width, v0 = rect.Y / texture.height;
            float u1 = (rect.X + rect.Z) / texture.width, v1 = (rect.Y + rect.W) / texture.height;
            quad = new Mesh($"Sprite {name}");
            quad.SetVertices((Vector3[])[new(left, bottom, 0), new(left, top, 0), new(right, top, 0), new(right, bottom, 0)]);
            quad.SetUVs((Vector2[])[new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)]);
            quad.SetNormals((Vector3[])[new(0, 0, -1), new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)]);
            quad.SetTriangles((int[])[0, 1, 2, 0, 2, 3]);
            return quad;
        }
    }
}
