using System.Text;
using System.Text.Json;

namespace Nightward.Engine.Content;

/// <summary>
/// A content file's text, read strictly: bytes that are not UTF-8 stop the load, naming the file
/// and where, instead of turning silently into replacement characters.
/// </summary>
public static class ContentText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of <paramref name="file"/>; <paramref name="label"/> names it in a fault.</summary>
    public static string Read(string file, string label)
    {
        byte[] bytes = File.ReadAllBytes(file);
        return Decode(bytes, Body(bytes), label);
    }

    /// <summary>The text of <paramref name="file"/> as checked UTF-8 bytes, without a byte order mark: a JSON
    /// reader takes them as they are, where a text would be turned into UTF-16 and back.</summary>
    public static ReadOnlyMemory<byte> ReadUtf8(string file, string label)
    {
        byte[] bytes = File.ReadAllBytes(file);
        ReadOnlyMemory<byte> body = bytes.AsMemory(bytes.Length - Body(bytes).Length);
        // Only a faulty file is decoded, for the place of its fault.
        if (!System.Text.Unicode.Utf8.IsValid(body.Span)) Decode(bytes, body.Span, label);
        return body;
    }

    private static ReadOnlySpan<byte> Body(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;

    private static string Decode(byte[] bytes, ReadOnlySpan<byte> body, string label)
    {
        try
        {
            return Strict.GetString(body);
        }
        catch (DecoderFallbackException error)
        {
            int at = error.Index >= 0 ? error.Index + (bytes.Length - body.Length) : -1;
            throw new ContentException(label, null, null, at >= 0 ? $"not valid UTF-8 text at byte {at}" : "not valid UTF-8 text");
        }
    }

    [ThreadStatic] private static HashSet<string>? keysSeen;

    /// <summary>The first key a JSON object gives twice, or null.</summary>
    public static string? RepeatedKey(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        // One set kept for the thread, emptied for each object, instead of a new one for every object of a scene.
        HashSet<string> seen = keysSeen ??= new HashSet<string>(StringComparer.Ordinal);
        seen.Clear();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name)) return property.Name;
        }
        return null;
    }
}
