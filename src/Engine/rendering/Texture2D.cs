namespace Nightward.Engine.Rendering;

/// <summary>
/// A texture made from pixels in code, or read from a PNG file by the renderer. Pixel changes take
/// effect after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int pixelWidth;
    private readonly int pixelHeight;
    private readonly byte[]? pixels;

    /// <summary>A texture of the given size, all pixels transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        pixelWidth = width;
        pixelHeight = height;
        pixels = new byte[width * height * 4];
    }

    private Texture2D(string file, int width, int height)
    {
        SourceFile = file;
        pixelWidth = width;
        pixelHeight = height;
        name = Path.GetFileNameWithoutExtension(file);
    }

    public override int width => pixelWidth;
    public override int height => pixelHeight;

    /// <summary>The PNG file the pixels come from, for a texture read from a file.</summary>
    public string? SourceFile { get; }

    /// <summary>Goes up at every <see cref="Apply"/>; the renderer uploads the pixels when it changes.</summary>
    public int version { get; private set; }

    /// <summary>Red, green, blue and alpha bytes, row by row from the bottom row up.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>A texture read from a PNG file. The size is taken from the file's header now; the pixels when drawn.</summary>
    public static Texture2D FromFile(string file)
    {
        byte[] header = new byte[24];
        using (FileStream stream = File.OpenRead(file))
        {
            if (stream.Read(header, 0, header.Length) != header.Length) throw new InvalidDataException($"'{file}' is too short to be a PNG file.");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"'{file}' is not a PNG file.");
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20));
        if (width <= 0 || height <= 0) throw new InvalidDataException($"'{file}' gives a size of {width}×{height}.");
        return new Texture2D(file, width, height);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int offset = Offset(x, y);
        byte[] data = pixels!;
        data[offset] = ToByte(color.r);
        data[offset + 1] = ToByte(color.g);
        data[offset + 2] = ToByte(color.b);
        data[offset + 3] = ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        int offset = Offset(x, y);
        byte[] data = pixels!;
        return new Color(data[offset] / 255f, data[offset + 1] / 255f, data[offset + 2] / 255f, data[offset + 3] / 255f);
    }

    /// <summary>Every pixel, row by row from the bottom row up.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (pixels == null) throw new InvalidOperationException($"Texture '{name}' comes from the file '{SourceFile}'; its pixels cannot be set.");
        if (colors.Length != pixelWidth * pixelHeight)
            throw new ArgumentException($"Texture '{name}' has {pixelWidth * pixelHeight} pixels, not {colors.Length}.", nameof(colors));
        for (int index = 0; index < colors.Length; index++) SetPixel(index % pixelWidth, index / pixelWidth, colors[index]);
    }

    /// <summary>Hands the changed pixels to the renderer.</summary>
    public void Apply() => version++;

    private int Offset(int x, int y)
    {
        if (pixels == null) throw new InvalidOperationException($"Texture '{name}' comes from the file '{SourceFile}'; its pixels are the renderer's.");
        if ((uint)x >= (uint)pixelWidth || (uint)y >= (uint)pixelHeight)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' of {pixelWidth}×{pixelHeight}.");
        return (y * pixelWidth + x) * 4;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);
}
