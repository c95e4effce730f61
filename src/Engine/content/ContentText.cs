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
        ReadOnlySpan<byte> body = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;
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

    /// <summary>The first key a JSON object gives twice, or null.</summary>
    public static string? RepeatedKey(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        HashSet<string>? seen = null;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(property.Name)) return property.Name;
        }
        return null;
    }
}
