/*
 * Pins the exact bytes PlayerDataWriter.ToBytes produces for a PlayerData. The theory fills the
 * five fields from ValuesAndTheirBytes, builds the whole expected stream by hand around the row's
 * value bytes, and compares the two arrays. Any change to record order, names, type codes or
 * integer layout therefore fails here.
 */
using System.Text;
using Nightward.Data;

namespace Nightward.Tests.Data;

public class PlayerDataWriterTests
{
    /// <summary>
    /// The last column holds the five values as little-endian 32-bit integers, in the order of the
    /// arguments. The third row catches wrong byte order or sign handling: 256 is 00 01 00 00 and
    /// -256 is 00 FF FF FF.
    /// </summary>
    public static TheoryData<int, int, int, int, int, byte[]> ValuesAndTheirBytes => new()
    {
        { 1, 1, 1, 0, 0, [1, 0, 0, 0, /**/ 1, 0, 0, 0, /**/ 1, 0, 0, 0, /**/ 0, 0, 0, 0, /**/ 0, 0, 0, 0] },
        { 27, 26, 3, 1, 1, [27, 0, 0, 0, /**/ 26, 0, 0, 0, /**/ 3, 0, 0, 0, /**/ 1, 0, 0, 0, /**/ 1, 0, 0, 0] },
        {
            -1, int.MaxValue, int.MinValue, 256, -256,
            [0xFF, 0xFF, 0xFF, 0xFF, /**/ 0xFF, 0xFF, 0xFF, 0x7F, /**/ 0x00, 0x00, 0x00, 0x80, /**/ 0x00, 0x01, 0x00, 0x00, /**/ 0x00, 0xFF, 0xFF, 0xFF]
        },
    };

    [Theory]
    [MemberData(nameof(ValuesAndTheirBytes))]
    public void Writes_the_record_stream_byte_for_byte(
        int clearStage, int nowStage, int beforeStage, int lightMax, int lightControl, byte[] valueBytes)
    {
        var data = new PlayerData
        {
            clearStage = clearStage,
            nowStage = nowStage,
            beforeStage = beforeStage,
            lightMax = lightMax,
            lightControl = lightControl,
        };

        byte[] expected =
        [
            // serialization header: type 0, root id 1, header id -1, version 1.0
            0,
            1, 0, 0, 0,
            0xFF, 0xFF, 0xFF, 0xFF,
            1, 0, 0, 0,
            0, 0, 0, 0,
            // library: type 12, id 2, name
            12,
            2, 0, 0, 0,
            .. Text("Nightward"),
            // class with members and types: type 5, object id 1, class name, 5 members
            5,
            1, 0, 0, 0,
            .. Text("PlayerData"),
            5, 0, 0, 0,
            .. Text("clearStage"),
            .. Text("nowStage"),
            .. Text("beforeStage"),
            .. Text("lightMax"),
            .. Text("lightControl"),
            0, 0, 0, 0, 0,
            8, 8, 8, 8, 8,
            2, 0, 0, 0,
            .. valueBytes,
            // message end
            11,
        ];

        Assert.Equal(expected, PlayerDataWriter.ToBytes(data));
    }

    /// <summary>
    /// Length prefix, then ASCII: "Nightward" gives 9 and nine letters. One prefix byte is enough
    /// only up to 127 characters, which the names used here stay under.
    /// </summary>
    private static byte[] Text(string value) => [(byte)value.Length, .. Encoding.ASCII.GetBytes(value)];
}
