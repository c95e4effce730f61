using System.Text;
using Nightward.Data;

namespace Nightward.Soak;

/// <summary>
/// Damages a good save in seeded random ways (bit flips, cuts, inserted bytes, huge lengths and
/// counts, wrong record types, a few at once) and loads each through the game's own save file.
/// A load must come back, never throw, accept only values the game can use, and keep a file it
/// refuses aside byte for byte, with a log line free of raw control bytes.
/// </summary>
public static class SaveFuzz
{
    /// <summary>What a run found; <see cref="Faults"/> is empty when the reader held.</summary>
    public sealed record Outcome(int Tried, int Accepted, int Refused, IReadOnlyList<string> Faults);

    private static readonly TimeSpan LoadLimit = TimeSpan.FromSeconds(10);
    private static readonly PlayerData Good = new() { clearStage = 14, nowStage = 13, beforeStage = 13, lightMax = 1, lightControl = 0 };

    public static Outcome Run(int count, int seed)
    {
        byte[] good = PlayerDataWriter.ToBytes(Good);
        int[] lengthPrefixes = LengthPrefixes(good);
        int[] recordStarts = RecordStarts(good);
        var random = new Random(seed);
        var faults = new List<string>();
        int accepted = 0, refused = 0, tried = 0;
        string folder = Directory.CreateTempSubdirectory("nightward-fuzz-").FullName;
        try
        {
            var lines = new List<string>();
            var saveFile = SaveFile.InFolder(folder, lines.Add);
            for (; tried < count && faults.Count < 10; tried++)
            {
                byte[] damaged = Damage(good, lengthPrefixes, recordStarts, random, out string how);
                File.WriteAllBytes(saveFile.Path, damaged);
                lines.Clear();
                string where = $"case {tried} ({how})";

                var load = Task.Run(() => (saveFile.TryLoad(out PlayerData data), data));
                if (!load.Wait(LoadLimit))
                {
                    faults.Add($"{where}: the load did not come back within {LoadLimit.TotalSeconds} s");
                    break;
                }
                if (load.IsFaulted)
                {
                    faults.Add($"{where}: the load threw {load.Exception!.InnerException}");
                    continue;
                }
                (bool loaded, PlayerData values) = load.Result;
                if (loaded)
                {
                    accepted++;
                    if (OutOfRange(values) is string wrong) faults.Add($"{where}: accepted {wrong}");
                    continue;
                }
                refused++;
                IReadOnlyList<string> kept = saveFile.Keeper.KeptPaths();
                if (File.Exists(saveFile.Path)) faults.Add($"{where}: refused, but left at the save's path");
                else if (kept.Count == 0 || !File.ReadAllBytes(kept[^1]).AsSpan().SequenceEqual(damaged)) faults.Add($"{where}: refused, but not kept aside as it was");
                if (lines.Count != 1 || lines[0].Any(char.IsControl)) faults.Add($"{where}: refused with {lines.Count} log lines, or raw control bytes in them");
                foreach (string path in kept) File.Delete(path);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return new Outcome(tried, accepted, refused, faults);
    }

    /// <summary>One to three kinds of damage on a copy of <paramref name="good"/>.</summary>
    private static byte[] Damage(byte[] good, int[] lengthPrefixes, int[] recordStarts, Random random, out string how)
    {
        var bytes = new List<byte>(good);
        var kinds = new StringBuilder();
        int times = 1 + random.Next(3);
        for (int time = 0; time < times; time++)
        {
            if (kinds.Length > 0) kinds.Append(", ");
            switch (random.Next(6))
            {
                case 0:
                {
                    if (bytes.Count == 0) goto case 2;
                    int at = random.Next(bytes.Count);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    kinds.Append($"bit flip at {at}");
                    break;
                }
                case 1:
                {
                    int length = random.Next(bytes.Count + 1);
                    bytes.RemoveRange(length, bytes.Count - length);
                    kinds.Append($"cut to {length}");
                    break;
                }
                case 2:
                {
                    int at = random.Next(bytes.Count + 1);
                    byte[] inserted = new byte[1 + random.Next(16)];
                    random.NextBytes(inserted);
                    bytes.InsertRange(at, inserted);
                    kinds.Append($"{inserted.Length} bytes inserted at {at}");
                    break;
                }
                case 3:
                {
                    // A string's length as a 7-bit number far past the end, or as far as the format goes.
                    int at = Math.Min(lengthPrefixes[random.Next(lengthPrefixes.Length)], bytes.Count);
                    byte[] huge = random.Next(2) == 0 ? [0xFF, 0xFF, 0xFF, 0xFF, 0x07] : [0xFF, 0xFF, 0x7F];
                    bytes.RemoveRange(at, Math.Min(1, bytes.Count - at));
                    bytes.InsertRange(at, huge);
                    kinds.Append($"huge length at {at}");
                    break;
                }
                case 4:
                {
                    // A count or value as large or as negative as an Int32 goes.
                    int at = random.Next(Math.Max(1, bytes.Count - 3));
                    int value = random.Next(4) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -1, _ => 1 << random.Next(31) };
                    for (int index = 0; index < 4 && at + index < bytes.Count; index++) bytes[at + index] = (byte)(value >> (8 * index));
                    kinds.Append($"Int32 {value} at {at}");
                    break;
                }
                default:
                {
                    int at = recordStarts[random.Next(recordStarts.Length)];
                    if (at >= bytes.Count) goto case 2;
                    bytes[at] = (byte)random.Next(random.Next(2) == 0 ? 18 : 256);
                    kinds.Append($"record type {bytes[at]} at {at}");
                    break;
                }
            }
        }
        how = kinds.ToString();
        return [.. bytes];
    }

    /// <summary>Where each length-prefixed text of a good save begins: its length byte.</summary>
    private static int[] LengthPrefixes(byte[] good)
    {
        var found = new List<int>();
        foreach (string text in new[] { PlayerDataWriter.ClassName }.Concat(PlayerDataWriter.MemberNames))
        {
            int at = good.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
            if (at > 0) found.Add(at - 1);
        }
        // The library record's name follows its type and id.
        found.Add(17 + 1 + 4);
        return [.. found];
    }

    /// <summary>The record type bytes of a good save: header, library, class, and the end.</summary>
    private static int[] RecordStarts(byte[] good)
    {
        int classRecord = good.AsSpan().IndexOf(Encoding.UTF8.GetBytes(PlayerDataWriter.ClassName)) - 1 - 4 - 1;
        return [0, 17, classRecord, good.Length - 1];
    }

    private static string? OutOfRange(PlayerData data)
    {
        if (data.clearStage is < 1 or > PlayerData.LastStage) return $"clearStage {data.clearStage}";
        if (data.nowStage is < 0 or > PlayerData.LastStage) return $"nowStage {data.nowStage}";
        if (data.beforeStage is < 0 or > PlayerData.LastStage) return $"beforeStage {data.beforeStage}";
        if (data.lightMax is not (0 or 1)) return $"lightMax {data.lightMax}";
        if (data.lightControl is not (0 or 1)) return $"lightControl {data.lightControl}";
        return null;
    }
}
