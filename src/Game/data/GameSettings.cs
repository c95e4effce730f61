using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nightward.Data;

/// <summary>
/// What the player sets outside the save: the music and effects volumes, the mute, and where the
/// window stood (size, position, full screen). Kept as a small JSON file of its own beside the
/// save, whose record layout stays as it is.
/// </summary>
public sealed class GameSettings
{
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Muted { get; set; }
    /// <summary>The window's size and position in screen pixels; none until a window has closed once.</summary>
    public int? WindowWidth { get; set; }
    public int? WindowHeight { get; set; }
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public bool FullScreen { get; set; }

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["musicVolume"] = MusicVolume,
            ["effectsVolume"] = EffectsVolume,
            ["muted"] = Muted,
            ["fullScreen"] = FullScreen,
        };
        if (WindowWidth != null && WindowHeight != null)
            root["window"] = new JsonObject { ["width"] = WindowWidth, ["height"] = WindowHeight, ["x"] = WindowX, ["y"] = WindowY };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The settings in <paramref name="json"/>; a missing value keeps its default, a wrong one is a fault named by its key.</summary>
    public static GameSettings FromJson(string json)
    {
        JsonNode? parsed = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (parsed is not JsonObject root) throw new InvalidDataException("it is not a JSON object");
        var settings = new GameSettings();
        if (root["musicVolume"] is JsonNode music) settings.MusicVolume = Volume(music, "musicVolume");
        if (root["effectsVolume"] is JsonNode effects) settings.EffectsVolume = Volume(effects, "effectsVolume");
        if (root["muted"] is JsonNode muted) settings.Muted = Flag(muted, "muted");
        if (root["fullScreen"] is JsonNode fullScreen) settings.FullScreen = Flag(fullScreen, "fullScreen");
        if (root["window"] is JsonNode windowNode)
        {
            if (windowNode is not JsonObject window) throw new InvalidDataException("\"window\" is not an object");
            settings.WindowWidth = Whole(window["width"], "window.width", 1);
            settings.WindowHeight = Whole(window["height"], "window.height", 1);
            settings.WindowX = window["x"] is null ? null : Whole(window["x"], "window.x", int.MinValue);
            settings.WindowY = window["y"] is null ? null : Whole(window["y"], "window.y", int.MinValue);
        }
        return settings;
    }

    private static float Volume(JsonNode node, string key)
    {
        float value = Value<float>(node, key);
        if (!(value >= 0f && value <= 1f)) throw new InvalidDataException($"\"{key}\" is {value}, not a volume from 0 to 1");
        return value;
    }

    private static bool Flag(JsonNode node, string key) => Value<bool>(node, key);

    private static int Whole(JsonNode? node, string key, int least)
    {
        if (node == null) throw new InvalidDataException($"\"{key}\" is missing");
        int value = Value<int>(node, key);
        if (value < least) throw new InvalidDataException($"\"{key}\" is {value}, below {least}");
        return value;
    }

    private static T Value<T>(JsonNode node, string key)
    {
        try
        {
            return node.GetValue<T>();
        }
        catch (Exception error) when (error is InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"\"{key}\" is {node.ToJsonString()}, not a {typeof(T).Name.ToLowerInvariant()}");
        }
    }
}
