using Nightward.Data;

namespace Nightward.Tests.Data;

public sealed class SaveFileTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly List<string> logLines = [];
    private readonly SaveFile saveFile;

    public SaveFileTests()
    {
        saveFile = SaveFile.InFolder(folder.Path, logLines.Add);
    }

    public void Dispose() => folder.Dispose();

    private static readonly PlayerData StageOneStarted = new() { clearStage = 1, nowStage = 1, beforeStage = 1, lightMax = 0, lightControl = 0 };

    [Fact]
    public void Without_a_file_gives_the_first_start_values_and_writes_nothing()
    {
        Assert.False(saveFile.TryLoad(out PlayerData data));

        Assert.Equal(new PlayerData { clearStage = 1, nowStage = 0, beforeStage = 1, lightMax = 0, lightControl = 0 }, data);
        Assert.Empty(folder.FileNames());
        Assert.Empty(logLines);
    }

    [Theory]
    [InlineData(1, 1, 1, 0, 0)]
    [InlineData(27, 27, 27, 1, 1)]
    [InlineData(14, 0, 13, 1, 0)]
    public void Save_then_load_gives_back_the_same_values_and_leaves_only_the_save(
        int clearStage, int nowStage, int beforeStage, int lightMax, int lightControl)
    {
        var saved = new PlayerData
        {
            clearStage = clearStage,
            nowStage = nowStage,
            beforeStage = beforeStage,
            lightMax = lightMax,
            lightControl = lightControl,
        };

        Assert.True(saveFile.Save(saved));
        Assert.True(saveFile.TryLoad(out PlayerData loaded));

        Assert.Equal(saved, loaded);
        Assert.Equal(PlayerDataWriter.ToBytes(saved), File.ReadAllBytes(folder.Combine("playerInfo.dat")));
        Assert.Equal(["playerInfo.dat"], folder.FileNames());
        Assert.Empty(logLines);
    }

    [Fact]
    public void Save_replaces_a_longer_old_file_completely()
    {
        File.WriteAllBytes(saveFile.Path, new byte[4096]);

        Assert.True(saveFile.Save(StageOneStarted));

        Assert.Equal(PlayerDataWriter.ToBytes(StageOneStarted), File.ReadAllBytes(saveFile.Path));
        Assert.Equal(["playerInfo.dat"], folder.FileNames());
    }

    [Fact]
    public void Save_creates_a_missing_data_folder()
    {
        var nested = SaveFile.InFolder(folder.Combine("a", "b"), logLines.Add);

        Assert.True(nested.Save(StageOneStarted));

        Assert.True(nested.TryLoad(out PlayerData loaded));
        Assert.Equal(StageOneStarted, loaded);
    }

    [Fact]
    public void Save_into_a_folder_that_cannot_be_made_is_logged_and_returns_false()
    {
        // A regular file where the data folder should be stops even root from creating it.
        string blocker = folder.Combine("blocker");
        File.WriteAllText(blocker, "not a folder");
        var blocked = SaveFile.InFolder(Path.Combine(blocker, "data"), logLines.Add);

        Assert.False(blocked.Save(StageOneStarted));

        string line = Assert.Single(logLines);
        Assert.Contains(blocked.Path, line);
        Assert.Equal(["blocker"], folder.FileNames());
    }

    [Fact]
    public void Save_that_cannot_replace_the_old_file_removes_its_temporary_file()
    {
        // A folder in the save's place: the temporary file is written, the rename fails.
        Directory.CreateDirectory(saveFile.Path);

        Assert.False(saveFile.Save(StageOneStarted));

        Assert.Contains(saveFile.Path, Assert.Single(logLines));
        Assert.False(File.Exists(saveFile.TemporaryPath));
        Assert.Equal(["playerInfo.dat"], folder.FileNames());
    }

    [Fact]
    public void Save_that_cannot_write_keeps_the_previous_save()
    {
        var previous = new PlayerData { clearStage = 9, nowStage = 8, beforeStage = 8, lightMax = 1, lightControl = 1 };
        Assert.True(saveFile.Save(previous));
        Directory.CreateDirectory(saveFile.TemporaryPath);

        Assert.False(saveFile.Save(StageOneStarted));

        Assert.NotEmpty(logLines);
        Assert.True(saveFile.TryLoad(out PlayerData loaded));
        Assert.Equal(previous, loaded);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] good = PlayerDataWriter.ToBytes(StageOneStarted);
        var cases = new TheoryData<string, byte[]>();

        // Every cut: at each record boundary and inside every record.
        for (int length = 0; length < good.Length; length++)
        {
            cases.Add($"truncated to {length} bytes", good[..length]);
        }

        int libraryRecord = 17;
        int classRecord = libraryRecord + 1 + 4 + 1 + "Nightward".Length;
        foreach ((string what, int offset, byte value) in new[]
        {
            ("header", 0, (byte)99),
            ("library", libraryRecord, (byte)99),
            ("class", classRecord, (byte)99),
            ("class as a system class", classRecord, (byte)4),
            ("message end", good.Length - 1, (byte)99),
        })
        {
            byte[] wrongType = (byte[])good.Clone();
            wrongType[offset] = value;
            cases.Add($"record type {value} in place of the {what} record", wrongType);
        }

        cases.Add("a member missing", new RecordStreamBuilder()
            .Header().Library("Nightward")
            .PrimitiveClass("PlayerData",
                ("clearStage", RecordStreamBuilder.Int32Type),
                ("nowStage", RecordStreamBuilder.Int32Type),
                ("beforeStage", RecordStreamBuilder.Int32Type),
                ("lightMax", RecordStreamBuilder.Int32Type))
            .Int32(1).Int32(1).Int32(1).Int32(0)
            .End().ToArray());

        cases.Add("a 64-bit member", new RecordStreamBuilder()
            .Header().Library("Nightward")
            .PrimitiveClass("PlayerData",
                ("clearStage", RecordStreamBuilder.Int32Type),
                ("nowStage", RecordStreamBuilder.Int32Type),
                ("beforeStage", RecordStreamBuilder.Int32Type),
                ("lightMax", RecordStreamBuilder.Int32Type),
                ("lightControl", RecordStreamBuilder.Int64Type))
            .Int32(1).Int32(1).Int32(1).Int32(0).Int64(0)
            .End().ToArray());

        cases.Add("a string member", StreamWithStringLightMax());

        cases.Add("another class", new RecordStreamBuilder()
            .Header().Library("Nightward")
            .PrimitiveClass("EnemyData",
                ("clearStage", RecordStreamBuilder.Int32Type),
                ("nowStage", RecordStreamBuilder.Int32Type),
                ("beforeStage", RecordStreamBuilder.Int32Type),
                ("lightMax", RecordStreamBuilder.Int32Type),
                ("lightControl", RecordStreamBuilder.Int32Type))
            .Int32(1).Int32(1).Int32(1).Int32(0).Int32(0)
            .End().ToArray());

        cases.Add("values out of range", PlayerDataWriter.ToBytes(new PlayerData { clearStage = 99, nowStage = 1, beforeStage = 1 }));

        byte[] garbage = new byte[good.Length];
        new Random(20240611).NextBytes(garbage);
        cases.Add("random garbage", garbage);

        byte[] garbageAfterHeader = (byte[])good.Clone();
        new Random(7).NextBytes(garbageAfterHeader.AsSpan(libraryRecord));
        cases.Add("random garbage after a good header", garbageAfterHeader);

        cases.Add("zeros", new byte[good.Length]);
        cases.Add("text", "clearStage=1\nnowStage=1\n"u8.ToArray());
        cases.Add("far too long", [.. good, .. new byte[PlayerDataReader.MaximumLength]]);
        return cases;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_logged_and_gives_the_first_start_values(string damage, byte[] bytes)
    {
        File.WriteAllBytes(saveFile.Path, bytes);

        bool loaded = saveFile.TryLoad(out PlayerData data);

        Assert.False(loaded, damage);
        Assert.Equal(PlayerData.FirstStart(), data);
        Assert.False(File.Exists(saveFile.Path));
        Assert.Equal(bytes, File.ReadAllBytes(saveFile.BadPath));
        string line = Assert.Single(logLines);
        Assert.Contains(saveFile.Path, line);
        Assert.Contains(saveFile.BadPath, line);
    }

    [Fact]
    public void A_newer_damaged_file_replaces_an_older_bad_file_and_the_next_save_loads()
    {
        File.WriteAllBytes(saveFile.BadPath, [1, 2, 3]);
        byte[] damaged = PlayerDataWriter.ToBytes(StageOneStarted)[..60];
        File.WriteAllBytes(saveFile.Path, damaged);

        Assert.False(saveFile.TryLoad(out _));
        Assert.Equal(damaged, File.ReadAllBytes(saveFile.BadPath));

        Assert.True(saveFile.Save(StageOneStarted));
        Assert.True(saveFile.TryLoad(out PlayerData loaded));
        Assert.Equal(StageOneStarted, loaded);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_still_gives_the_first_start_values()
    {
        Directory.CreateDirectory(Path.Combine(saveFile.BadPath, "occupied"));
        File.WriteAllBytes(saveFile.Path, [0, 1, 2]);

        Assert.False(saveFile.TryLoad(out PlayerData data));

        Assert.Equal(PlayerData.FirstStart(), data);
        Assert.Contains(saveFile.Path, Assert.Single(logLines));
    }

    private static byte[] StreamWithStringLightMax() => new RecordStreamBuilder()
        .Header().Library("Nightward")
        .Byte(5).Int32(1).Text("PlayerData").Int32(5)
        .Text("clearStage").Text("nowStage").Text("beforeStage").Text("lightMax").Text("lightControl")
        .Byte(0).Byte(0).Byte(0).Byte(1).Byte(0) // lightMax is a string
        .Byte(8).Byte(8).Byte(8).Byte(8)         // primitive types only for the primitive members
        .Int32(2)
        .Int32(1).Int32(1).Int32(1)
        .Byte(6).Int32(3).Text("on")             // the string's own record
        .Int32(0)
        .End().ToArray();
}
