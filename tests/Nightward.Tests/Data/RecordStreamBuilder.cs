using System.Text;

namespace Nightward.Tests.Data;

/// <summary>
/// Builds record streams by hand, byte by byte, for the shapes the game's writer never makes:
/// other member orders, other library and class names, members of other types.
/// </summary>
public sealed class RecordStreamBuilder
{
    public const byte Int32Type = 8;
    public const byte Int64Type = 9;

    private readonly List<byte> bytes = [];

    public RecordStreamBuilder Byte(byte value)
    {
        bytes.Add(value);
        return this;
    }

    public RecordStreamBuilder Int32(int value)
    {
        bytes.AddRange(BitConverter.GetBytes(value));
        return this;
    }

    public RecordStreamBuilder Int64(long value)
    {
        bytes.AddRange(BitConverter.GetBytes(value));
        return this;
    }

    /// <summary>Short texts only: a single-byte length prefix.</summary>
    public RecordStreamBuilder Text(string value)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(value);
        if (utf8.Length > 127)
        {
            throw new ArgumentException("the builder writes one-byte length prefixes only", nameof(value));
        }
        bytes.Add((byte)utf8.Length);
        bytes.AddRange(utf8);
        return this;
    }

    public RecordStreamBuilder Header() => Byte(0).Int32(1).Int32(-1).Int32(1).Int32(0);

    public RecordStreamBuilder Library(string name) => Byte(12).Int32(2).Text(name);

    /// <summary>A class record whose members are all primitives of the given types, values to follow.</summary>
    public RecordStreamBuilder PrimitiveClass(string className, params (string Name, byte Type)[] members)
    {
        Byte(5).Int32(1).Text(className).Int32(members.Length);
        foreach (var member in members)
        {
            Text(member.Name);
        }
        foreach (var _ in members)
        {
            Byte(0);
        }
        foreach (var member in members)
        {
            Byte(member.Type);
        }
        return Int32(2);
    }

    public RecordStreamBuilder End() => Byte(11);

    public byte[] ToArray() => bytes.ToArray();
}
