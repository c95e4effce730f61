/*
 * Draws a white sprite pixel by pixel, with alpha taken from a function of the distance to the
 * centre that is picked by name; an unknown name gives null.
 */
using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>Plain sprites made in code: "Square", "Circle" (soft edged) and "Ring", 64 pixels a side, one unit across.</summary>
public static class BuiltInSprites
{
    public const int Size = 64;

    public static Sprite? Create(string name)
    {
        Func<float, float>? alphaByRadius = name switch
        {
            "Square" => null,
            "Circle" => radius => Mathf.Clamp01((1f - radius) * 16f),
            "Ring" => radius => Mathf.Clamp01((1f - radius) * 16f) * Mathf.Clamp01((radius - 0.7f) * 16f),
            _ => Missing,
        };
        // Missing marks an unknown name, since null already means "Square", opaque in every pixel.
        if (alphaByRadius == Missing) return null;
        var texture = new Texture2D(Size, Size) { name = name };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Samples pixel centres on a -1 to 1 scale, so radius 1 touches the edges. The
                // factor 16 fades alpha over 1/16 of that radius, 2 pixels: full at 0.9375, zero
                // from 1.
                float radius = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f).Length();
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alphaByRadius == null ? 1f : alphaByRadius(radius)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, Size);
    }

    private static readonly Func<float, float> Missing = _ => 0f;
}
