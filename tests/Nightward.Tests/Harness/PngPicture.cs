/*
 * Decodes a PNG into a flat array of pixel bytes so that tests can look up colours by position.
 * Read is the way in, as the constructor is private: it walks the file's chunks, takes the size
 * and format from IHDR, joins the IDAT bodies, inflates them and has Unfilter undo the row
 * filters. At and Brightness then only index the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Nightward.Tests;

/// <summary>The pixels of a PNG file the window saved (8-bit RGB or RGBA, not interlaced), for reading screenshots.</summary>
public sealed class PngPicture
{
    /// <summary>
    /// Rows from the top down, without filter bytes or padding, channels bytes to a pixel.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int channels;

    private PngPicture(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Red, green and blue of pixel (x, y), from the top left.</summary>
    public (int r, int g, int b) At(int x, int y)
    {
        // With Width 4 and 3 channels, pixel (2, 1) starts at (1 * 4 + 2) * 3 = 18. Keep x below
        // Width, since x = Width gives the index of the next row's first pixel.
        int at = (y * Width + x) * channels;
        return (pixels[at], pixels[at + 1], pixels[at + 2]);
    }

    /// <summary>The mean of red, green and blue at (x, y): 0 black, 255 white.</summary>
    public float Brightness(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return (r + g + b) / 3f;
    }

    public static PngPicture Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // The length is tested first because reading eight bytes from a shorter file would throw a
        // different exception.
        if (file.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(file) != 0x89504E470D0A1A0A) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The IDAT bodies are pieces of one zlib stream, so they are gathered in file order before
        // inflating.
        using var compressed = new MemoryStream();
        for (int offset = 8; offset + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            ReadOnlySpan<byte> body = file.AsSpan(offset + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit pictures without interlacing are read.");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not read.") };
            }
            else if (type == "IDAT") compressed.Write(body);
            // 12 covers the length, type and checksum fields around the body; the checksum is not
            // compared. A 13-byte IHDR at offset 8 puts the next chunk at 33.
            offset += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        return new PngPicture(width, height, channels, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] rows, int width, int height, int channels)
    {
        int stride = width * channels;
        var pixels = new byte[stride * height];
        for (int row = 0; row < height; row++)
        {
            // Each inflated row has one filter byte before its stride bytes, so rows start stride
            // + 1 apart.
            byte filter = rows[row * (stride + 1)];
            for (int column = 0; column < stride; column++)
            {
                int raw = rows[row * (stride + 1) + 1 + column];
                // Neighbours are the same channel of nearby pixels, read from bytes already
                // decoded, so the loops must run left to right and top to bottom. Outside the
                // picture they count as 0.
                int left = column >= channels ? pixels[row * stride + column - channels] : 0;
                int up = row > 0 ? pixels[(row - 1) * stride + column] : 0;
                int upLeft = row > 0 && column >= channels ? pixels[(row - 1) * stride + column - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                pixels[row * stride + column] = (byte)(raw + predicted);
            }
        }
        return pixels;
    }

    private static int Paeth(int left, int up, int upLeft)
    {
        // For left 10, up 20 and upLeft 12 the estimate is 18, at distances 8, 2 and 6, so up is
        // chosen. Ties must go to left, then up, to match the encoder.
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left), toUp = Math.Abs(estimate - up), toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }
}
