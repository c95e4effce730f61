using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>The picture the desktop shows for the game's window: square, four bytes a pixel (red, green, blue, alpha), rows from the top.</summary>
public sealed class WindowIcon
{
    public WindowIcon(int size, byte[] rgba)
    {
        if (size <= 0 || rgba.Length != size * size * 4) throw new ArgumentException($"An icon of {size}×{size} pixels needs {size * size * 4} bytes, not {rgba.Length}.");
        Size = size;
        Rgba = rgba;
    }

    public int Size { get; }
    public byte[] Rgba { get; }

    /// <summary>Gives the open window this icon (the window system keeps its own copy).</summary>
    internal unsafe void Apply()
    {
        byte* pixels = (byte*)MemAlloc((uint)Rgba.Length);
        Rgba.AsSpan().CopyTo(new Span<byte>(pixels, Rgba.Length));
        var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
