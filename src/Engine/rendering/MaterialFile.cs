/*
 * Turns one JSON content file into a table of materials by name. Read is the way to get an
 * instance: it parses the text, checks the root, then builds each material from its shader first
 * and its other settings in file order. A fault throws, so a caller gets a complete table or none.
 * Find hands out the stored object itself, so a change made to it shows wherever that name is
 * used.
 */
using System.Globalization;
using System.Text.Json;
using Nightward.Engine.Content;

namespace Nightward.Engine.Rendering;

/// <summary>
/// Materials by name from a content file: an object of
/// "Name": { "shader": "Lit", "color": "#rrggbb" or [r, g, b, a], "texture": "file.png", "renderQueue": 3000, "floats": { "_Name": 1 } }.
/// Each use of a name gets the one shared material.
/// </summary>
public sealed class MaterialFile
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Names match by exact case, so "Wall" and "wall" are two materials.
    /// </summary>
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    private MaterialFile()
    {
    }

    public IReadOnlyDictionary<string, Material> Materials => materials;

    public Material? Find(string name) => materials.TryGetValue(name, out Material? material) ? material : null;

    /// <summary>Reads the file; textures are looked up by <paramref name="findTexture"/>. Faults name the file, the material and the field.</summary>
    public static MaterialFile Read(string file, string label, Func<string, Texture?> findTexture)
    {
        var result = new MaterialFile();
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(ContentText.Read(file, label), JsonOptions);
            // The document is disposed at the end of this block, and root is read after it, so it
            // has to be a clone.
            root = document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            // JsonException counts lines from zero, so one is added to match what an editor shows.
            throw new ContentException(label, null, null, $"not valid JSON at line {error.LineNumber + 1}: {error.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(label, null, null, "a material file holds an object of materials by name");
        foreach (JsonProperty entry in root.EnumerateObject())
        {
            string name = entry.Name;
            JsonElement description = entry.Value;
            if (description.ValueKind != JsonValueKind.Object) throw new ContentException(label, name, null, "a material is an object with a \"shader\"");
            // Looked up ahead of the other settings, wherever the key stands, because a material
            // cannot be built without its shader. A shader that is missing or not a string gives
            // "Lit".
            string shaderName = description.TryGetProperty("shader", out JsonElement shaderElement) && shaderElement.ValueKind == JsonValueKind.String
                ? shaderElement.GetString()! : "Lit";
            Shader shader = Shader.Find(shaderName)
                ?? throw new ContentException(label, name, "shader", $"no shader named '{shaderName}'; known: {string.Join(", ", Shader.BuiltIn.Select(known => known.name))}");
            // The constructor names a material after its shader, so the file's key is put in its
            // place.
            var material = new Material(shader) { name = name };
            foreach (JsonProperty property in description.EnumerateObject())
            {
                switch (property.Name)
                {
                    // Already used above; without this case the key would reach the default and be
                    // refused as unknown.
                    case "shader":
                        break;
                    case "color":
                        material.color = ReadColor(property.Value, label, name);
                        break;
                    case "texture":
                    {
                        string textureName = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : "";
                        material.mainTexture = findTexture(textureName) ?? throw new ContentException(label, name, "texture", $"no texture named '{textureName}'");
                        break;
                    }
                    case "renderQueue":
                        // A value here overrides the shader's own queue; a fraction such as 2.5 or
                        // a quoted number is refused.
                        material.renderQueue = property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int queue)
                            ? queue : throw new ContentException(label, name, "renderQueue", "expected a whole number");
                        break;
                    case "floats":
                        if (property.Value.ValueKind != JsonValueKind.Object) throw new ContentException(label, name, "floats", "expected an object of \"_Name\": number");
                        foreach (JsonProperty value in property.Value.EnumerateObject())
                        {
                            if (value.Value.ValueKind != JsonValueKind.Number) throw new ContentException(label, name, $"floats.{value.Name}", "expected a number");
                            // GetSingle can return infinity for a number beyond a float's range,
                            // such as 1e39, so the result is tested before it is stored.
                            material.SetFloat(value.Name, float.IsFinite(value.Value.GetSingle()) ? value.Value.GetSingle() : throw new ContentException(label, name, $"floats.{value.Name}", "the number is too large"));
                        }
                        break;
                    default:
                        // Stops the load on a misspelt key, such as "colour", which would
                        // otherwise have no effect and no message.
                        throw new ContentException(label, name, property.Name, "unknown material setting (shader, color, texture, renderQueue, floats)");
                }
            }
            // A later entry with the same name replaces the earlier one, where Add would throw.
            result.materials[name] = material;
        }
        return result;
    }

    private static Color ReadColor(JsonElement value, string label, string name)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!.TrimStart('#');
            if ((text.Length == 6 || text.Length == 8) && uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint packed))
            {
                // Six digits carry no alpha, so they move up one byte and get full alpha: ff8000
                // becomes ff8000ff, which gives 1, about 0.502, 0 and 1.
                if (text.Length == 6) packed = (packed << 8) | 0xFF;
                return new Color(((packed >> 24) & 0xFF) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
            }
        }
        else if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4 && value.EnumerateArray().All(part => part.ValueKind == JsonValueKind.Number))
        {
            // Array parts are used as given, with no division by 255: [1, 0.5, 0] is an opaque
            // orange, its alpha filled in as 1.
            float[] parts = value.EnumerateArray().Select(part => part.GetSingle()).ToArray();
            return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
        }
        // Values that fit neither form end here, including a string of the wrong length or with a
        // character that is not a hex digit.
        throw new ContentException(label, name, "color", "expected a colour as \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
    }
}
