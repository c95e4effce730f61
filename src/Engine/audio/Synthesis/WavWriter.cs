/*
 * Builds a 44-byte header and the converted samples in one array, then hands it to the stream in a
 * single write. The path overload creates the file, replacing an existing one, and passes its
 * stream to the other.
 */
using System.Buffers.Binary;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Writes mono samples as a 16-bit PCM WAV file, for listening to what the synthesiser makes.</summary>
public static class WavWriter
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using FileStream stream = File.Create(path);
        Write(stream, samples, sampleRate);
    }

    /// <summary>
    /// Writes at the stream's current position and leaves it open for the caller.
    /// </summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        const int headerBytes = 44;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[headerBytes + dataBytes];
        Span<byte> header = bytes;
        "RIFF"u8.CopyTo(header);
        // RIFF counts the bytes after this field, so the total less 8: 1000 samples give 2000 data
        // bytes, 2036 here and a file of 2044.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        // Format 1 is plain PCM; the next field is the channel count.
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        for (int index = 0; index < samples.Length; index++)
        {
            // Clamping before scaling keeps the cast within a short: 1 becomes 32767, -1 becomes
            // -32767.
            short value = (short)MathF.Round(Math.Clamp(samples[index], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(headerBytes + index * 2), value);
        }
        stream.Write(bytes);
    }
}
