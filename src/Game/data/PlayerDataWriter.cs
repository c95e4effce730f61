/*
 * Turns the five save values into a binary record stream that PlayerDataReader can decode. ToBytes
 * runs Write over a memory buffer and returns the bytes; Write emits the records strictly in
 * sequence, since the format has no index to find them by.
 */
using System.Text;

namespace Nightward.Data;

/// <summary>
/// Writes a <see cref="PlayerData"/> as a binary record stream: header, library, one class with
/// members and types, message end. Always the same member order and library name, so every save
/// file has the same length.
/// </summary>
public static class PlayerDataWriter
{
    public const string LibraryName = "Nightward";
    /// <summary>
    /// The reader compares this name exactly, so changing it makes existing saves unreadable; the
    /// library name is not compared.
    /// </summary>
    public const string ClassName = "PlayerData";

    /// <summary>Member names in the order they are written.</summary>
    public static readonly IReadOnlyList<string> MemberNames =
        ["clearStage", "nowStage", "beforeStage", "lightMax", "lightControl"];

    private const byte SerializedStreamHeaderRecord = 0;
    private const byte ClassWithMembersAndTypesRecord = 5;
    private const byte MessageEndRecord = 11;
    private const byte BinaryLibraryRecord = 12;
    private const byte PrimitiveMemberKind = 0;
    private const byte Int32PrimitiveType = 8;
    private const int RootObjectId = 1;
    private const int HeaderId = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;
    private const int LibraryId = 2;

    public static void Write(Stream stream, PlayerData data)
    {
        // Leaves the caller's stream open, which ToBytes needs to read the result afterwards.
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);

        writer.Write(SerializedStreamHeaderRecord);
        writer.Write(RootObjectId);
        writer.Write(HeaderId);
        writer.Write(MajorVersion);
        writer.Write(MinorVersion);

        writer.Write(BinaryLibraryRecord);
        writer.Write(LibraryId);
        writer.Write(LibraryName);

        writer.Write(ClassWithMembersAndTypesRecord);
        // Same id as in the header, which is how the header points to this class as the root.
        writer.Write(RootObjectId);
        writer.Write(ClassName);
        writer.Write(MemberNames.Count);
        foreach (string name in MemberNames)
        {
            writer.Write(name);
        }
        // One kind byte for each member comes first, then one type byte for each, not in pairs.
        for (int i = 0; i < MemberNames.Count; i++)
        {
            writer.Write(PrimitiveMemberKind);
        }
        for (int i = 0; i < MemberNames.Count; i++)
        {
            writer.Write(Int32PrimitiveType);
        }
        writer.Write(LibraryId);
        // Values carry no names here, so their order must match MemberNames.
        writer.Write(data.clearStage);
        writer.Write(data.nowStage);
        writer.Write(data.beforeStage);
        writer.Write(data.lightMax);
        writer.Write(data.lightControl);

        writer.Write(MessageEndRecord);
    }

    public static byte[] ToBytes(PlayerData data)
    {
        // A save comes to 141 bytes, so the buffer never grows.
        using var stream = new MemoryStream(256);
        Write(stream, data);
        return stream.ToArray();
    }
}
