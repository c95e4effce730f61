/*
 * Checks how SaveFile saves, loads and sets aside what it cannot read, using real files in a
 * temporary folder. The constructor makes a SaveFile that logs into logLines, so a test can assert
 * both what is on disk and what was reported. Most tests put something at the save path, call Save
 * or TryLoad, then look at that path, at the numbered aside names from saveFile.Keeper, and at the
 * log. DamagedFiles builds its cases by altering PlayerDataWriter output or with
 * RecordStreamBuilder, while MakeThing places pipes, folders and links.
 */
using System.Runtime.InteropServices;
using Nightward.Data;

namespace Nightward.Tests.Data;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the folder, the log and the
    /// SaveFile start out fresh and the counts of log lines and aside files hold.
    /// </summary>
    private readonly TemporaryFolder folder = new();
    private readonly List<string> logLines = [];
    private readonly SaveFile saveFile;

    public SaveFileTests()
    {
        saveFile = SaveFile.InFolder(folder.Path, logLines.Add);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Its nowStage of 1 differs from the 0 a load without a file gives, so a load that fell back
    /// to the first start values cannot pass for a good load of this save.
    /// </summary>
    private static readonly PlayerData StageOneStarted = new() { clearStage = 1, nowStage = 1, beforeStage = 1, lightMax = 0, lightControl = 0 };

    /// <summary>
    /// A missing file is not damage: TryLoad returns false as it does for a damaged one, but logs
    /// nothing and sets nothing aside. The expected values are spelled out here, where the damage
    /// tests compare with PlayerData.FirstStart().
    /// </summary>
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
        // Also shows that the temporary file is gone after a good save.
        Assert.Equal(["playerInfo.dat"], folder.FileNames());
        Assert.Empty(logLines);
    }

    [Fact]
    public void Save_replaces_a_longer_old_file_completely()
    {
        // 4096 zeros are far longer than a save, so a write that did not truncate would leave a
        // tail. They were not loaded first, and the save replaces them rather than setting them
        // aside, so just one file remains.
        File.WriteAllBytes(saveFile.Path, new byte[4096]);

        Assert.True(saveFile.Save(StageOneStarted));

        Assert.Equal(PlayerDataWriter.ToBytes(StageOneStarted), File.ReadAllBytes(saveFile.Path));
        Assert.Equal(["playerInfo.dat"], folder.FileNames());
    }

    /// <summary>
    /// A save of the bytes the file already holds, as this game left it, writes nothing (a stage started
    /// again after a catch saves what it saved as it began); whatever touched the file since, the save
    /// writes it again.
    /// </summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("loaded", false)]
    [InlineData("deleted", true)]
    [InlineData("other bytes", true)]
    public void A_save_of_the_same_bytes_writes_only_when_the_file_was_touched(string touched, bool rewritten)
    {
        byte[] expected = PlayerDataWriter.ToBytes(StageOneStarted);
        Assert.True(saveFile.Save(StageOneStarted));
        // In the "loaded" case the saver is a second SaveFile that has written nothing itself.
        // What it knows of the file comes from its own TryLoad, and that has to be enough to skip
        // the write.
        SaveFile saver = saveFile;
        if (touched == "loaded")
        {
            // A later game that read the save.
            saver = SaveFile.InFolder(folder.Path, logLines.Add);
            Assert.True(saver.TryLoad(out _));
        }
        if (touched == "deleted") File.Delete(saveFile.Path);
        if (touched == "other bytes")
        {
            byte[] other = (byte[])expected.Clone();
            // Flips bits in the last value byte, just before the message end byte. The length
            // stays the same, so a check of the file's size alone would miss the change.
            other[^2] ^= 0x55;
            File.WriteAllBytes(saveFile.Path, other);
        }
        // Read after the tampering, so that the tampering itself does not count as the rewrite.
        // For a deleted file it is the default time, which differs from the time of any file the
        // save creates.
        DateTime written = File.Exists(saveFile.Path) ? File.GetLastWriteTimeUtc(saveFile.Path) : default;
        // Coarse file clocks tick every few milliseconds: a write now would show a later time.
        Thread.Sleep(30);

        Assert.True(saver.Save(StageOneStarted));

        Assert.Equal(expected, File.ReadAllBytes(saveFile.Path));
        Assert.Equal(rewritten, File.GetLastWriteTimeUtc(saveFile.Path) != written);
        Assert.Equal(["playerInfo.dat"], folder.FileNames());
        Assert.Empty(logLines);
    }

    /// <summary>
    /// Two levels are missing, "a" and "a/b", so the save has to create the parents as well.
    /// </summary>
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
        // The failure must come back as false with one log line naming the save path, not as an
        // exception.
        Assert.Contains(blocked.Path, line);
        Assert.Equal(["blocker"], folder.FileNames());
    }

    [Fact]
    public void Save_over_a_folder_that_cannot_be_set_aside_leaves_it_and_no_temporary_file()
    {
        // The inner folder makes the one at the save path non-empty, and gives the test something
        // to find again at the end.
        Directory.CreateDirectory(Path.Combine(saveFile.Path, "inside"));
        // The highest aside number in use leaves none to take.
        File.WriteAllBytes(saveFile.Keeper.AsidePath(int.MaxValue), [7]);

        // The save needs the path free, but the next aside number would be above int.MaxValue. It
        // has to give up, leave the folder as it is and clean up its temporary file.
        Assert.False(saveFile.Save(StageOneStarted));

        Assert.Contains(saveFile.Path, Assert.Single(logLines));
        Assert.False(File.Exists(saveFile.TemporaryPath));
        Assert.True(Directory.Exists(Path.Combine(saveFile.Path, "inside")));
    }

    [Fact]
    public void Save_that_cannot_write_keeps_the_previous_save()
    {
        var previous = new PlayerData { clearStage = 9, nowStage = 8, beforeStage = 8, lightMax = 1, lightControl = 1 };
        Assert.True(saveFile.Save(previous));
        // A folder at the temporary path makes writing the new bytes fail before the real save is
        // touched. This holds only while Save writes the temporary file first and replaces the
        // save afterwards.
        Directory.CreateDirectory(saveFile.TemporaryPath);

        Assert.False(saveFile.Save(StageOneStarted));

        Assert.NotEmpty(logLines);
        Assert.True(saveFile.TryLoad(out PlayerData loaded));
        Assert.Equal(previous, loaded);
    }

    /// <summary>
    /// Each case is a description, shown when the assertion fails, and the bytes to put at the save
    /// path. The loader must refuse them all, so a new case must not be a stream the reader
    /// accepts.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] good = PlayerDataWriter.ToBytes(StageOneStarted);
        var cases = new TheoryData<string, byte[]>();

        // Every cut: at each record boundary and inside every record.
        for (int length = 0; length < good.Length; length++)
        {
            // The lengths run from 0, an empty file, to one byte short of the full save, where
            // just the message end is missing.
            cases.Add($"truncated to {length} bytes", good[..length]);
        }

        // The header is one type byte and four 32-bit integers, 1 + 4 * 4 = 17 bytes, so the
        // library record starts at offset 17. That record is a type byte, a 32-bit id, a length
        // byte and the 9 letters of "Nightward", which puts the class record at 17 + 1 + 4 + 1 + 9
        // = 32. Both offsets must follow any change to the writer's layout.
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

        // This stream and the next ones are well formed as records, with counts and types that
        // match their values. They have to be refused for not describing a PlayerData with its
        // five 32-bit members.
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

        // Nothing is wrong with the records here, so only a check of the values themselves can
        // refuse this one.
        cases.Add("values out of range", PlayerDataWriter.ToBytes(new PlayerData { clearStage = 99, nowStage = 1, beforeStage = 1 }));

        byte[] garbage = new byte[good.Length];
        // Fixed seeds give the same bytes on every run, so a failure can be repeated.
        new Random(20240611).NextBytes(garbage);
        cases.Add("random garbage", garbage);

        byte[] garbageAfterHeader = (byte[])good.Clone();
        // Keeps the first 17 bytes good, so the reader gets past the header and meets the garbage
        // in the records after it.
        new Random(7).NextBytes(garbageAfterHeader.AsSpan(libraryRecord));
        cases.Add("random garbage after a good header", garbageAfterHeader);

        cases.Add("zeros", new byte[good.Length]);
        cases.Add("text", "clearStage=1\nnowStage=1\n"u8.ToArray());
        // Starts with a complete good save, so a reader that stopped at the message end would
        // accept it. The total exceeds MaximumLength by the length of that save.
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
        // Set aside means moved, not copied or rewritten: the save path is empty afterwards and
        // the aside file holds the same bytes.
        Assert.Equal(bytes, File.ReadAllBytes(saveFile.Keeper.AsidePath(1)));
        string line = Assert.Single(logLines);
        Assert.Contains(saveFile.Path, line);
        Assert.Contains(saveFile.Keeper.AsidePath(1), line);
    }

    /// <summary>
    /// .NET has no call of its own to make a named pipe on disk, so this goes to the C library,
    /// which ties the pipe cases to Unix-like systems. A return of 0 means success. The mode passed
    /// below, 0b110_100_100, is read and write for the owner and read for the others.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Puts one of the odd things a data folder can hold at <paramref name="path"/>.</summary>
    internal static void MakeThing(string thing, string path)
    {
        switch (thing)
        {
            case "pipe": Assert.Equal(0, mkfifo(path, 0b110_100_100)); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // The link's target is its own file name, so following it comes back to the same link
            // without end.
            case "link loop": File.CreateSymbolicLink(path, Path.GetFileName(path)); break;
            case "link to nothing": File.CreateSymbolicLink(path, path + ".gone"); break;
            case "empty file": File.WriteAllBytes(path, []); break;
            case "damaged save": File.WriteAllBytes(path, [0, 1, 2]); break;
            default: throw new ArgumentException(thing);
        }
    }

    /// <summary>
    /// The link test has to come first, because Directory.Exists and File.Exists look at a link's
    /// target and would report a broken link as nothing. A pipe counts as "file", since File.Exists
    /// is true for whatever exists and is not a folder.
    /// </summary>
    private static string KindOf(string path) =>
        new FileInfo(path).LinkTarget != null ? "link" : Directory.Exists(path) ? "folder" : File.Exists(path) ? "file" : "nothing";

    /// <summary>Loads with a time limit: a load that waits on a pipe would hang the game for ever.</summary>
    private bool LoadWithin(TimeSpan limit, out PlayerData data)
    {
        // The tuple is evaluated from left to right, so TryLoad has filled loaded before it is
        // read. When the limit passes the assertion fails, though the blocked thread itself is not
        // stopped.
        var load = Task.Run(() => (saveFile.TryLoad(out PlayerData loaded), loaded));
        Assert.True(load.Wait(limit), "the load did not come back");
        data = load.Result.loaded;
        return load.Result.Item1;
    }

    [Theory]
    [InlineData("pipe", "file")]
    [InlineData("folder", "folder")]
    [InlineData("link loop", "link")]
    [InlineData("link to nothing", "link")]
    [InlineData("empty file", "file")]
    [InlineData("damaged save", "file")]
    public void Whatever_is_no_save_at_the_save_path_is_set_aside_and_the_next_save_writes_one(string thing, string keptAs)
    {
        MakeThing(thing, saveFile.Path);

        Assert.False(LoadWithin(TimeSpan.FromSeconds(10), out PlayerData data));

        Assert.Equal(PlayerData.FirstStart(), data);
        // The thing itself is moved, not what it points to: a link must still be a link at the
        // aside name.
        Assert.Equal(keptAs, KindOf(saveFile.Keeper.AsidePath(1)));
        Assert.Contains(saveFile.Keeper.AsidePath(1), Assert.Single(logLines));
        Assert.True(saveFile.Save(StageOneStarted));
        Assert.Equal("file", KindOf(saveFile.Path));
        Assert.True(saveFile.TryLoad(out PlayerData loaded));
        Assert.Equal(StageOneStarted, loaded);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("link loop")]
    public void A_save_over_something_that_is_no_save_sets_it_aside_first(string thing)
    {
        // No load comes first here, so Save has to notice on its own that the path holds no
        // regular file.
        MakeThing(thing, saveFile.Path);

        Assert.True(saveFile.Save(StageOneStarted));

        Assert.True(DamagedFileKeeper.AnythingAt(saveFile.Keeper.AsidePath(1)));
        Assert.Equal(PlayerDataWriter.ToBytes(StageOneStarted), File.ReadAllBytes(saveFile.Path));
    }

    [Theory]
    [InlineData("damaged save")]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link loop")]
    public void Something_at_the_aside_name_is_left_alone_and_the_damaged_save_takes_the_next(string thing)
    {
        // Name 1 is taken before the save is damaged, so the keeper must go on to 2 and must not
        // open, replace or follow what is at 1.
        MakeThing(thing, saveFile.Keeper.AsidePath(1));
        string before = KindOf(saveFile.Keeper.AsidePath(1));
        // The first 60 bytes end inside the first member name, after "clearSt".
        byte[] damaged = PlayerDataWriter.ToBytes(StageOneStarted)[..60];
        File.WriteAllBytes(saveFile.Path, damaged);

        Assert.False(LoadWithin(TimeSpan.FromSeconds(10), out _));
        Assert.True(saveFile.Save(StageOneStarted));

        Assert.Equal(before, KindOf(saveFile.Keeper.AsidePath(1)));
        Assert.Equal(damaged, File.ReadAllBytes(saveFile.Keeper.AsidePath(2)));
        Assert.True(saveFile.TryLoad(out PlayerData loaded));
        Assert.Equal(StageOneStarted, loaded);
    }

    [Fact]
    public void Each_damaged_save_is_kept_up_to_a_few_and_the_oldest_go_first()
    {
        var damagedSaves = new List<byte[]>();
        // Two rounds more than are kept, so the first two damaged saves must go. The round number
        // in the last byte tells the files apart.
        for (int round = 0; round < DamagedFileKeeper.DefaultKept + 2; round++)
        {
            byte[] damaged = [9, 9, (byte)round];
            damagedSaves.Add(damaged);
            File.WriteAllBytes(saveFile.Path, damaged);
            Assert.False(saveFile.TryLoad(out _));
        }

        IReadOnlyList<string> kept = saveFile.Keeper.KeptPaths();
        // Cuts the path and mark off each name to leave its number. Numbers are not used again
        // after a removal: five rounds took 1 to 5, and 3, 4 and 5 remain, oldest first.
        Assert.Equal([3, 4, 5], kept.Select(path => int.Parse(path[(saveFile.Path + DamagedFileKeeper.AsideMark).Length..])));
        Assert.Equal(damagedSaves.TakeLast(DamagedFileKeeper.DefaultKept), kept.Select(File.ReadAllBytes));
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_set_aside_is_never_saved_over()
    {
        // The highest aside number in use leaves none to take.
        File.WriteAllBytes(saveFile.Keeper.AsidePath(int.MaxValue), [7]);
        byte[] damaged = [0, 1, 2];
        File.WriteAllBytes(saveFile.Path, damaged);

        Assert.False(saveFile.TryLoad(out PlayerData data));
        Assert.Equal(PlayerData.FirstStart(), data);
        // The same SaveFile has just failed to set this file aside, so saving must fail too, or
        // the damaged bytes would be lost. The load and the save log one line each, hence the two
        // lines below.
        Assert.False(saveFile.Save(StageOneStarted));

        Assert.Equal(damaged, File.ReadAllBytes(saveFile.Path));
        Assert.Equal(2, logLines.Count);
        Assert.All(logLines, line => Assert.Contains(saveFile.Path, line));

        // With the blocking number gone no aside number is in use, so the retry takes 1. The
        // refusal to save lasts only as long as the obstacle.
        File.Delete(saveFile.Keeper.AsidePath(int.MaxValue));
        Assert.True(saveFile.Save(StageOneStarted));
        Assert.Equal(damaged, File.ReadAllBytes(saveFile.Keeper.AsidePath(1)));
        Assert.True(saveFile.TryLoad(out PlayerData loaded));
        Assert.Equal(StageOneStarted, loaded);
    }

    [Fact]
    public void Damaged_text_in_a_save_shows_escaped_in_the_log()
    {
        // The class name carries a NUL and an escape character. Text from the file reaches the log
        // message, and raw control characters there could garble the log or a terminal showing it.
        File.WriteAllBytes(saveFile.Path, new RecordStreamBuilder()
            .Header().Library("Nightward")
            .PrimitiveClass("Player\0Data\u001b", ("clearStage", RecordStreamBuilder.Int32Type))
            .Int32(1).End().ToArray());

        Assert.False(saveFile.TryLoad(out _));

        string line = Assert.Single(logLines);
        Assert.Contains("Player\\0Data\\x1B", line);
        Assert.DoesNotContain(line, character => char.IsControl(character));
    }

    /// <summary>
    /// Written out byte by byte because PrimitiveClass marks every member as primitive. The member
    /// kinds come first, with 1 for the string, then type codes for just the four primitive
    /// members, then the library id and the values in member order. The string's record stands
    /// where lightMax's integer would be.
    /// </summary>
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
