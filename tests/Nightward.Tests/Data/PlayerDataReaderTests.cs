/*
 * Checks that a saved PlayerData is read from its bytes by member name, and refused when a value
 * is out of range. Two tests put the bytes together with RecordStreamBuilder, so that they can
 * vary the member order, the library name and the members present; the others take them from
 * PlayerDataWriter. TryRead returns false and gives a failure text when it refuses, and the tests
 * that expect success pass that text to the assertion, so a failed run shows the reason.
 */
using Nightward.Data;

namespace Nightward.Tests.Data;

public class PlayerDataReaderTests
{
    [Theory]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("x")]
    public void Takes_members_by_name_whatever_their_order_and_library(string libraryName)
    {
        // The values follow the order in which the members are declared, so 1 is lightControl, 7
        // is beforeStage and 9 is clearStage. A reader going by fixed positions would mix them up.
        byte[] bytes = new RecordStreamBuilder()
            .Header()
            .Library(libraryName)
            .PrimitiveClass("PlayerData",
                ("lightControl", RecordStreamBuilder.Int32Type),
                ("beforeStage", RecordStreamBuilder.Int32Type),
                ("clearStage", RecordStreamBuilder.Int32Type),
                ("lightMax", RecordStreamBuilder.Int32Type),
                ("nowStage", RecordStreamBuilder.Int32Type))
            .Int32(1).Int32(7).Int32(9).Int32(0).Int32(8)
            .End()
            .ToArray();

        Assert.True(PlayerDataReader.TryRead(bytes, out PlayerData? data, out string failure), failure);
        Assert.Equal(new PlayerData { clearStage = 9, nowStage = 8, beforeStage = 7, lightMax = 0, lightControl = 1 }, data);
    }

    [Fact]
    public void Ignores_a_member_it_does_not_know()
    {
        // The unknown member sits in the middle and is eight bytes long, not four. The reader has
        // to step over its full length, or the three members after it would be read from the wrong
        // bytes.
        byte[] bytes = new RecordStreamBuilder()
            .Header()
            .Library("Nightward")
            .PrimitiveClass("PlayerData",
                ("clearStage", RecordStreamBuilder.Int32Type),
                ("nowStage", RecordStreamBuilder.Int32Type),
                ("playTime", RecordStreamBuilder.Int64Type),
                ("beforeStage", RecordStreamBuilder.Int32Type),
                ("lightMax", RecordStreamBuilder.Int32Type),
                ("lightControl", RecordStreamBuilder.Int32Type))
            .Int32(5).Int32(4).Int64(123456789L).Int32(4).Int32(1).Int32(0)
            .End()
            .ToArray();

        Assert.True(PlayerDataReader.TryRead(bytes, out PlayerData? data, out string failure), failure);
        Assert.Equal(new PlayerData { clearStage = 5, nowStage = 4, beforeStage = 4, lightMax = 1, lightControl = 0 }, data);
    }

    /// <summary>
    /// The cases include both ends of the accepted ranges: clearStage at 1 and 27, nowStage at 0
    /// and 27, and the two light values at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0)]
    [InlineData(27, 27, 27, 1, 1)]
    [InlineData(12, 0, 11, 0, 1)]
    public void Reads_back_what_the_writer_wrote(int clearStage, int nowStage, int beforeStage, int lightMax, int lightControl)
    {
        var written = new PlayerData
        {
            clearStage = clearStage,
            nowStage = nowStage,
            beforeStage = beforeStage,
            lightMax = lightMax,
            lightControl = lightControl,
        };

        Assert.True(PlayerDataReader.TryRead(PlayerDataWriter.ToBytes(written), out PlayerData? read, out string failure), failure);
        Assert.Equal(written, read);
    }

    /// <summary>
    /// Each case has one bad value, so the field named must be that one. The limits are tried one
    /// step outside: 0 and 28 for clearStage, -1 and 28 for nowStage, 2 for lightMax and -1 for
    /// lightControl.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, "clearStage")]
    [InlineData(28, 0, 1, 0, 0, "clearStage")]
    [InlineData(1, -1, 1, 0, 0, "nowStage")]
    [InlineData(1, 28, 1, 0, 0, "nowStage")]
    [InlineData(1, 0, int.MinValue, 0, 0, "beforeStage")]
    [InlineData(1, 0, 1, 2, 0, "lightMax")]
    [InlineData(1, 0, 1, 0, -1, "lightControl")]
    public void Refuses_values_the_game_cannot_use_and_names_the_field(
        int clearStage, int nowStage, int beforeStage, int lightMax, int lightControl, string field)
    {
        var written = new PlayerData
        {
            clearStage = clearStage,
            nowStage = nowStage,
            beforeStage = beforeStage,
            lightMax = lightMax,
            lightControl = lightControl,
        };

        // The writer takes these values without complaint, so the range check is the reader's
        // work.
        Assert.False(PlayerDataReader.TryRead(PlayerDataWriter.ToBytes(written), out PlayerData? read, out string failure));
        // A refused save gives no object at all, so a caller cannot go on with a partly filled
        // one.
        Assert.Null(read);
        Assert.StartsWith(field, failure);
    }
}
