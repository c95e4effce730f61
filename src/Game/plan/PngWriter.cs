/*
 * Builds the whole PNG in memory before touching the target file, so a failure while encoding
 * leaves no half-written picture. Write calls Encode, which emits the signature, then the IHDR,
 * IDAT and IEND chunks in the order the format demands. WriteChunk frames each one and seals it
 * with Crc32, whose lookup table is filled once when the type initialises.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Nightward.Plan;

/// <summary>
/// Writes a picture as a PNG file: 8-bit RGB, no interlace, each row unfiltered, the rows
/// deflated with zlib framing, every chunk with its CRC-32.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string file, PixelCanvas canvas)
    {
        // Resolving the full path first gives a bare file name a folder too; the result is null
        // only for a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(file, Encode(canvas));
    }

    public static byte[] Encode(PixelCanvas canvas)
    {
        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], canvas.Height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // filter method
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var deflated = new MemoryStream())
        {
            // This stream must be disposed before the chunk is written, since that flushes the
            // last block and the zlib checksum; leaveOpen keeps the buffer's Length readable
            // afterwards.
            using (var zlib = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = canvas.Width * 3;
                ReadOnlySpan<byte> pixels = canvas.Pixels;
                for (int row = 0; row < canvas.Height; row++)
                {
                    zlib.WriteByte(0); // filter type: none
                    zlib.Write(pixels.Slice(row * stride, stride));
                }
            }
            // GetBuffer exposes the whole backing array, spare capacity included, hence the cut to
            // Length.
            WriteChunk(output, "IDAT", deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>The CRC-32 of PNG chunks (the same as zip's), over the type and the data.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry undoes the inversion on exit, so passing an earlier result as crc
        // continues that checksum over more data.
        crc = ~crc;
        foreach (byte value in data) crc = CrcTable[(crc ^ value) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, and the checksum leaves it out.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(typeBytes)));
        output.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint index = 0; index < 256; index++)
        {
            uint value = index;
            // Works lowest bit first: index 128 shifts down to 1 in seven rounds, and the eighth
            // makes it 0xEDB88320.
            for (int bit = 0; bit < 8; bit++) value = (value & 1) != 0 ? 0xEDB88320u ^ (value >> 1) : value >> 1;
            table[index] = value;
        }
        return table;
    }
}
