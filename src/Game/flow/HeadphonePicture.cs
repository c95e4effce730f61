using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>Paints a pair of headphones (headband and two ear cups) into the image on its object.</summary>
public sealed class HeadphonePicture : Component
{
    /// <summary>Pixels a side of the painted picture.</summary>
    public int size = 256;

    protected override void Awake()
    {
        Image image = GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: the picture needs an Image on its own object.");
        var texture = new Texture2D(size, size) { name = "Headphones" };
        var pixels = new Color[size * size];
        float pixel = 2f / size;
        for (int row = 0; row < size; row++)
        {
            // u, v from -1 to 1, v up.
            float v = (row + 0.5f) * pixel - 1f;
            for (int column = 0; column < size; column++)
            {
                float u = (column + 0.5f) * pixel - 1f;
                float distance = MathF.Min(Headband(u, v), MathF.Min(Cup(u + 0.62f, v + 0.28f), Cup(u - 0.62f, v + 0.28f)));
                float coverage = Mathf.Clamp01(0.5f - distance / pixel);
                pixels[row * size + column] = new Color(1f, 1f, 1f, coverage);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        image.sprite = Sprite.Create(texture, size);
    }

    /// <summary>Signed distance to the band: the upper half of a thick ring, ending in short rounded stems.</summary>
    private static float Headband(float u, float v)
    {
        const float radius = 0.62f, thickness = 0.07f;
        float y = v + 0.05f;
        if (y >= 0f) return MathF.Abs(MathF.Sqrt(u * u + y * y) - radius) - thickness;
        // Below the arc the band runs straight down into the cups.
        float x = MathF.Abs(u) - radius;
        return MathF.Sqrt(x * x) - thickness + MathF.Max(0f, -y - 0.25f);
    }

    /// <summary>Signed distance to an ear cup: a rounded rectangle.</summary>
    private static float Cup(float u, float v)
    {
        const float halfWidth = 0.13f, halfHeight = 0.27f, corner = 0.12f;
        float x = MathF.Abs(u) - (halfWidth - corner);
        float y = MathF.Abs(v) - (halfHeight - corner);
        float outside = MathF.Sqrt(MathF.Max(x, 0f) * MathF.Max(x, 0f) + MathF.Max(y, 0f) * MathF.Max(y, 0f));
        return outside + MathF.Min(MathF.Max(x, y), 0f) - corner;
    }
}
