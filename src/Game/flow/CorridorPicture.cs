using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>
/// Paints the title's picture into the image on its object: a hospital corridor running away into
/// the dark, tiled floor, a few weak ceiling lamps, and a door left ajar at the far end.
/// </summary>
public sealed class CorridorPicture : Component
{
    public int width = 640;
    public int height = 360;

    // The far wall, as fractions of the picture, and the vanishing point at its centre.
    private const float FarHalfWidth = 0.09f;
    private const float FarHalfHeight = 0.15f;
    private const float CentreX = 0.5f;
    private const float CentreY = 0.47f;

    protected override void Awake()
    {
        Image image = GetComponent<Image>() ?? throw new InvalidOperationException($"{this}: the picture needs an Image on its own object.");
        var texture = new Texture2D(width, height) { name = "Corridor" };
        var pixels = new Color[width * height];
        for (int row = 0; row < height; row++)
        {
            // Rows run from the bottom up; y grows upwards.
            float y = (row + 0.5f) / height;
            for (int column = 0; column < width; column++)
            {
                float x = (column + 0.5f) / width;
                pixels[row * width + column] = Shade(x, y, column, row);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        image.sprite = Sprite.Create(texture, 100f);
    }

    private static Color Shade(float x, float y, int column, int row)
    {
        float dx = (x - CentreX) / 0.5f;
        float dy = (y - CentreY) / 0.5f;
        // How far out of the far wall this pixel's cross-section lies: 1 at the picture's edge.
        float sideways = MathF.Abs(dx) / 1f;
        float upright = MathF.Abs(dy) / (0.5f / 0.5f * 1.06f);
        float spread = MathF.Max(sideways, upright);
        float far = FarHalfWidth / 0.5f;
        Color color;
        if (spread <= far)
        {
            color = FarWall(dx / far, dy / (FarHalfHeight / 0.5f) * (FarHalfWidth / FarHalfHeight));
        }
        else
        {
            // Depth grows as 1 / spread: walls close by at the edge, far away near the centre.
            float depth = 1f / spread;
            bool wall = sideways >= upright;
            float along = wall ? dy / spread : dx / spread;
            color = wall ? Wall(depth, along) : dy > 0 ? Ceiling(depth, along) : Floor(depth, along);
            float light = Lamps(depth, wall, !wall && dy > 0, along);
            float fog = MathF.Exp(-depth * 0.16f);
            color = color * new Color(light * fog, light * fog, light * fog, 1f);
        }
        // Vignette and film grain.
        float vignette = Mathf.Clamp01(1.25f - (dx * dx * 0.6f + dy * dy * 0.9f));
        float grain = (Hash(column, row) - 0.5f) * 0.035f;
        return new Color(
            Mathf.Clamp01(color.r * vignette + grain),
            Mathf.Clamp01(color.g * vignette + grain),
            Mathf.Clamp01(color.b * vignette + grain * 1.1f), 1f);
    }

    private static Color Wall(float depth, float along)
    {
        // A dado line half way up and a darker lower part, with door frames every few metres.
        bool lower = along < -0.1f;
        float frame = Fraction(depth * 0.55f);
        bool doorEdge = frame < 0.04f && along < 0.45f;
        float value = lower ? 0.23f : 0.31f;
        if (MathF.Abs(along + 0.1f) < 0.02f) value = 0.15f;
        if (doorEdge) value = 0.08f;
        return new Color(value * 0.86f, value, value * 0.88f, 1f);
    }

    private static Color Floor(float depth, float along)
    {
        float tile = (Fraction(depth * 1.4f) < 0.06f || Fraction(along * depth * 1.4f) < 0.06f) ? 0.6f : 1f;
        float checker = ((int)MathF.Floor(depth * 1.4f) + (int)MathF.Floor(along * depth * 1.4f)) % 2 == 0 ? 0.27f : 0.22f;
        float value = checker * tile;
        return new Color(value * 0.9f, value, value * 0.92f, 1f);
    }

    private static Color Ceiling(float depth, float along)
    {
        float panel = Fraction(depth * 0.8f) < 0.05f ? 0.1f : 0.18f;
        return new Color(panel * 0.9f, panel, panel, 1f);
    }

    /// <summary>Three weak lamps down the ceiling; the middle one has all but died.</summary>
    private static float Lamps(float depth, bool wall, bool ceiling, float along)
    {
        float light = 0.18f;
        ReadOnlySpan<float> lampDepths = [1.1f, 4.6f, 8.5f];
        ReadOnlySpan<float> strengths = [1.0f, 0.25f, 0.7f];
        for (int index = 0; index < lampDepths.Length; index++)
        {
            float gap = depth - lampDepths[index];
            float height = wall ? (1f - along) * 0.5f : ceiling ? 0f : 1f;
            float spread = gap * gap * 0.9f + height * height * 1.5f + (wall ? 0.15f : along * along * 0.4f);
            light += strengths[index] * (wall ? 0.7f : 1.5f) / (1f + spread * 3f);
            if (ceiling && MathF.Abs(gap) < 0.18f && MathF.Abs(along) < 0.25f) light += strengths[index] * 4f;
        }
        return light;
    }

    /// <summary>The far wall: a door standing ajar with a sliver of green light behind it.</summary>
    private static Color FarWall(float u, float v)
    {
        float value = 0.05f;
        bool inDoor = MathF.Abs(u + 0.05f) < 0.42f && v < 0.55f && v > -1f;
        if (inDoor)
        {
            value = 0.03f;
            float gap = u - 0.3f;
            if (gap > 0f && gap < 0.06f) return new Color(0.35f, 0.55f, 0.42f, 1f);
        }
        return new Color(value, value * 1.1f, value, 1f);
    }

    private static float Fraction(float value) => value - MathF.Floor(value);

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
