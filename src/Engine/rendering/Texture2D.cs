namespace Nightward.Engine.Rendering;

/// <summary>A picture: pixels made in code or read from one of our image files.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, Color[]? pixels = null, string? file = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size.");
        if (pixels != null && pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}' has {pixels.Length} pixels for a {width}×{height} picture.", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        Pixels = pixels;
        File = file;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>Row by row from the top left; null when the picture comes from <see cref="File"/>.</summary>
    public Color[]? Pixels { get; }
    public string? File { get; }

    /// <summary>Bumped when the pixels change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Backend data (an uploaded texture) kept with the picture.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
