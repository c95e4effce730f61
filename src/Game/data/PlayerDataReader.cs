using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;

namespace Nightward.Data;

/// <summary>
/// Reads a <see cref="PlayerData"/> back from a binary record stream without resolving any type:
/// the decoder only parses records, and the members are taken by name, so a file with another
/// member order or another library name loads too. Any fault is reported, never thrown.
/// </summary>
public static class PlayerDataReader
{
    /// <summary>A save is about 200 bytes; anything far larger is not one of ours.</summary>
    public const int MaximumLength = 64 * 1024;

    public static bool TryRead(byte[] bytes, [NotNullWhen(true)] out PlayerData? data, out string failure)
    {
        data = null;
        if (bytes.Length == 0)
        {
            failure = "the file is empty";
            return false;
        }
        if (bytes.Length > MaximumLength)
        {
            failure = $"the file is longer than the {MaximumLength} bytes a save can be";
            return false;
        }

        int[] values = new int[PlayerDataWriter.MemberNames.Count];
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            ClassRecord record = NrbfDecoder.DecodeClassRecord(stream);

            string className = record.TypeName.FullName;
            if (className != PlayerDataWriter.ClassName)
            {
                failure = $"it holds the class \"{PrintableText.Escape(className)}\", not \"{PlayerDataWriter.ClassName}\"";
                return false;
            }
            for (int i = 0; i < values.Length; i++)
            {
                string name = PlayerDataWriter.MemberNames[i];
                if (!record.HasMember(name))
                {
                    failure = $"the member \"{name}\" is missing";
                    return false;
                }
                if (record.GetRawValue(name) is not int value)
                {
                    failure = $"the member \"{name}\" is not a 32-bit integer";
                    return false;
                }
                values[i] = value;
            }
        }
        catch (Exception exception)
        {
            // Decoding works on bytes in memory and touches nothing else, so whatever it throws
            // (truncated, damaged, unsupported records, bad text) means only that this file is
            // unreadable. Letting it escape would stop the game at every start.
            failure = $"it is not a readable record stream ({exception.GetType().Name}: {PrintableText.Escape(exception.Message)})";
            return false;
        }

        var loaded = new PlayerData
        {
            clearStage = values[0],
            nowStage = values[1],
            beforeStage = values[2],
            lightMax = values[3],
            lightControl = values[4],
        };
        failure = CheckValues(loaded);
        if (failure.Length > 0)
        {
            return false;
        }
        data = loaded;
        return true;
    }

    /// <summary>Values the game can act on without indexing past its stage tables.</summary>
    private static string CheckValues(PlayerData data)
    {
        if (data.clearStage < 1 || data.clearStage > PlayerData.LastStage)
        {
            return $"clearStage is {data.clearStage}, outside 1..{PlayerData.LastStage}";
        }
        if (data.nowStage < 0 || data.nowStage > PlayerData.LastStage)
        {
            return $"nowStage is {data.nowStage}, outside 0..{PlayerData.LastStage}";
        }
        if (data.beforeStage < 0 || data.beforeStage > PlayerData.LastStage)
        {
            return $"beforeStage is {data.beforeStage}, outside 0..{PlayerData.LastStage}";
        }
        if (data.lightMax is not (0 or 1))
        {
            return $"lightMax is {data.lightMax}, not 0 or 1";
        }
        if (data.lightControl is not (0 or 1))
        {
            return $"lightControl is {data.lightControl}, not 0 or 1";
        }
        return "";
    }
}
