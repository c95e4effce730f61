using Nightward.Engine.Rendering;

namespace Nightward.Player;

/// <summary>
/// The "Footprint" sprite, drawn in code: a bare left sole seen from above, toes ahead (+y), 32×64
/// pixels over 0.16×0.32 units. The right print is the same picture mirrored.
/// </summary>
public static class FootprintSprite
{
    public const string Name = "Footprint";
    private const int Width = 32;
    private const int Height = 64;
    private const float PixelsPerUnit = 200f;

    public static Sprite? Create(string name)
    {
        if (name != Name) return null;
        var texture = new Texture2D(Width, Height) { name = Name };
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Coverage(u, v)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, PixelsPerUnit);
    }

    /// <summary>How much of pixel (u, v) the print covers: heel, sole, ball and five toes, soft at the edge.</summary>
    private static float Coverage(float u, float v)
    {
        float inside = 0f;
        inside = MathF.Max(inside, Ellipse(u, v, 0.50f, 0.17f, 0.30f, 0.15f));  // heel
        inside = MathF.Max(inside, Ellipse(u, v, 0.46f, 0.40f, 0.24f, 0.20f));  // arch, narrow on the inside
        inside = MathF.Max(inside, Ellipse(u, v, 0.52f, 0.63f, 0.36f, 0.15f));  // ball
        inside = MathF.Max(inside, Ellipse(u, v, 0.70f, 0.83f, 0.12f, 0.07f));  // big toe
        inside = MathF.Max(inside, Ellipse(u, v, 0.49f, 0.85f, 0.08f, 0.05f));
        inside = MathF.Max(inside, Ellipse(u, v, 0.34f, 0.82f, 0.07f, 0.045f));
        inside = MathF.Max(inside, Ellipse(u, v, 0.22f, 0.78f, 0.06f, 0.04f));
        inside = MathF.Max(inside, Ellipse(u, v, 0.13f, 0.72f, 0.05f, 0.035f));
        return inside;
    }

    private static float Ellipse(float u, float v, float centreU, float centreV, float radiusU, float radiusV)
    {
        float du = (u - centreU) / radiusU, dv = (v - centreV) / radiusV;
        float distance = MathF.Sqrt(du * du + dv * dv);
        return Mathf.Clamp01((1f - distance) * 6f);
    }
}
