namespace Nightward.Plan;

/// <summary>
/// An RGB picture in memory, top row first, with the few shapes the plan needs: filled polygons,
/// thick lines, circles and rectangles, each opaque or see-through. While <see cref="Mask"/> is
/// set, only the pixels it allows are painted.
/// </summary>
public sealed class PixelCanvas
{
    private readonly byte[] pixels;

    public PixelCanvas(int width, int height, PlanColor background)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"A picture of {width}x{height} pixels cannot be made.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 3];
        FillRectangle(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Red, green and blue bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>When set, one flag per pixel (row by row from the top): only flagged pixels are painted.</summary>
    public bool[]? Mask { get; set; }

    public PlanColor this[int x, int y]
    {
        get
        {
            int offset = (y * Width + x) * 3;
            return new PlanColor(pixels[offset], pixels[offset + 1], pixels[offset + 2]);
        }
    }

    /// <summary>Paints one pixel; <paramref name="opacity"/> 1 covers it, less lets the old colour through.</summary>
    public void Paint(int x, int y, PlanColor color, float opacity = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int index = y * Width + x;
        if (Mask != null && !Mask[index]) return;
        int offset = index * 3;
        if (opacity >= 1f)
        {
            pixels[offset] = color.R;
            pixels[offset + 1] = color.G;
            pixels[offset + 2] = color.B;
            return;
        }
        pixels[offset] = Mix(pixels[offset], color.R, opacity);
        pixels[offset + 1] = Mix(pixels[offset + 1], color.G, opacity);
        pixels[offset + 2] = Mix(pixels[offset + 2], color.B, opacity);
    }

    public void FillRectangle(int x, int y, int width, int height, PlanColor color, float opacity = 1f)
    {
        for (int row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
            for (int column = Math.Max(0, x); column < Math.Min(Width, x + width); column++) Paint(column, row, color, opacity);
    }

    public void OutlineRectangle(int x, int y, int width, int height, PlanColor color, int thickness = 1)
    {
        FillRectangle(x, y, width, thickness, color);
        FillRectangle(x, y + height - thickness, width, thickness, color);
        FillRectangle(x, y, thickness, height, color);
        FillRectangle(x + width - thickness, y, thickness, height, color);
    }

    /// <summary>Fills a polygon by the even-odd rule, sampling each pixel at its centre.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, PlanColor color, float opacity = 1f)
    {
        if (corners.Length < 3) return;
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (Vector2 corner in corners)
        {
            top = MathF.Min(top, corner.Y);
            bottom = MathF.Max(bottom, corner.Y);
        }
        Span<float> crossings = corners.Length <= 256 ? stackalloc float[corners.Length] : new float[corners.Length];
        for (int y = Math.Max(0, (int)MathF.Floor(top)); y <= Math.Min(Height - 1, (int)MathF.Ceiling(bottom)); y++)
        {
            float sampleY = y + 0.5f;
            int count = 0;
            for (int index = 0; index < corners.Length; index++)
            {
                Vector2 a = corners[index];
                Vector2 b = corners[(index + 1) % corners.Length];
                if ((a.Y <= sampleY) == (b.Y <= sampleY)) continue;
                crossings[count++] = a.X + (sampleY - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
            crossings[..count].Sort();
            for (int pair = 0; pair + 1 < count; pair += 2)
            {
                int from = Math.Max(0, (int)MathF.Ceiling(crossings[pair] - 0.5f));
                int to = Math.Min(Width - 1, (int)MathF.Ceiling(crossings[pair + 1] - 0.5f) - 1);
                for (int x = from; x <= to; x++) Paint(x, y, color, opacity);
            }
        }
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide with square ends.</summary>
    public void DrawLine(Vector2 from, Vector2 to, PlanColor color, float thickness = 1f, float opacity = 1f)
    {
        Vector2 along = to - from;
        float length = along.Length();
        if (length < 1e-3f)
        {
            FillCircle(from, thickness * 0.5f, color, opacity);
            return;
        }
        Vector2 side = new Vector2(-along.Y, along.X) / length * MathF.Max(thickness, 1f) * 0.5f;
        Vector2 end = along / length * 0.5f;
        ReadOnlySpan<Vector2> quad = [from - end + side, to + end + side, to + end - side, from - end - side];
        FillPolygon(quad, color, opacity);
    }

    /// <summary>A line broken into dashes of <paramref name="dash"/> pixels with gaps as long.</summary>
    public void DrawDashedLine(Vector2 from, Vector2 to, PlanColor color, float thickness, float dash)
    {
        float length = Vector2.Distance(from, to);
        if (length < 1e-3f) return;
        Vector2 step = (to - from) / length;
        for (float start = 0f; start < length; start += dash * 2f)
            DrawLine(from + step * start, from + step * MathF.Min(start + dash, length), color, thickness);
    }

    public void FillCircle(Vector2 centre, float radius, PlanColor color, float opacity = 1f)
    {
        int left = (int)MathF.Floor(centre.X - radius), right = (int)MathF.Ceiling(centre.X + radius);
        int top = (int)MathF.Floor(centre.Y - radius), bottom = (int)MathF.Ceiling(centre.Y + radius);
        float squared = radius * radius;
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                if (dx * dx + dy * dy <= squared) Paint(x, y, color, opacity);
            }
        }
    }

    /// <summary>A ring; with <paramref name="dash"/> above 0, broken into dashes about that many pixels long.</summary>
    public void DrawCircle(Vector2 centre, float radius, PlanColor color, float thickness = 1f, float dash = 0f)
    {
        int segments = Math.Clamp((int)(radius * 0.8f), 16, 256);
        if (dash > 0f) segments = Math.Max(8, (int)(MathF.Tau * radius / dash)) & ~1;
        for (int index = 0; index < segments; index++)
        {
            if (dash > 0f && index % 2 == 1) continue;
            float a = MathF.Tau * index / segments, b = MathF.Tau * (index + 1) / segments;
            DrawLine(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), centre + radius * new Vector2(MathF.Cos(b), MathF.Sin(b)), color, thickness);
        }
    }

    private static byte Mix(byte under, byte over, float opacity) => (byte)MathF.Round(under + (over - under) * opacity);
}
