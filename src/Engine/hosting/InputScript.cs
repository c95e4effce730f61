/*
 * Turns JSON text into a list of input events sorted by time. Load reads the file and passes its
 * text to Parse, which has ParseEvent build one event from each array element, with Pair, Until
 * and Key checking the values inside. Bad content is reported as InputScriptException with a
 * message that starts with the source and, within the list, the event's index. Nothing is kept
 * between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Nightward.Engine.Hosting;

/// <summary>
/// Reads an input script: a JSON list of events, each with a time "t" in seconds and one action
/// (tap, click, drag, key, keyDown, keyUp, joystick, press, focus).
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<InputEvent> Load(string path)
    {
        string text;
        try
        {
            // A missing file or folder arrives as an IOException, so it is reported below with the
            // path; exceptions outside the filter pass through unchanged.
            text = File.ReadAllText(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"Cannot read the input script '{path}': {error.Message}", error);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The source only labels error messages; Load passes the file path.
    /// </summary>
    public static IReadOnlyList<InputEvent> Parse(string json, string source = "input script")
    {
        JsonDocument document;
        try
        {
            // Scripts may carry comments and a trailing comma, which strict JSON would refuse.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            throw new InputScriptException($"{source}: not valid JSON: {error.Message}", error);
        }
        // The elements read from the document's memory and are invalid once it is disposed; the
        // events hold copied values and outlive it.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array) throw new InputScriptException($"{source}: expected a list of events");
            var events = new List<InputEvent>();
            int index = 0;
            foreach (JsonElement element in document.RootElement.EnumerateArray())
            {
                // The index counts from 0 in file order, before sorting, so the third entry is
                // reported as "event 2".
                events.Add(ParseEvent(element, $"{source}: event {index}"));
                index++;
            }
            // Stable: events at the same time keep their order in the file.
            return events.Select((item, order) => (item, order)).OrderBy(pair => pair.item.Time).ThenBy(pair => pair.order).Select(pair => pair.item).ToList();
        }
    }

    private static InputEvent ParseEvent(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{where}: expected an object");
        // The kind is checked first because GetSingle throws its own exception on anything but a
        // number.
        if (!element.TryGetProperty("t", out JsonElement timeElement) || timeElement.ValueKind != JsonValueKind.Number)
            throw new InputScriptException($"{where}: needs a time \"t\" in seconds");
        float time = timeElement.GetSingle();
        if (time < 0f || float.IsNaN(time)) throw new InputScriptException($"{where}: \"t\" must not be negative");
        // The order of these tests decides when an object names several actions: the first found
        // wins and the others are ignored, so one with both "key" and "tap" becomes a tap.
        // Property names are case-sensitive, so "Tap" is not found.
        if (element.TryGetProperty("tap", out JsonElement tap)) return new InputEvent(time, InputEventKind.Tap) { Point = Pair(tap, where, "tap") };
        if (element.TryGetProperty("click", out JsonElement click)) return new InputEvent(time, InputEventKind.Click) { Point = Pair(click, where, "click") };
        if (element.TryGetProperty("drag", out JsonElement drag))
        {
            // The length is checked before indexing; Pair then checks that each end is itself two
            // numbers.
            if (drag.ValueKind != JsonValueKind.Array || drag.GetArrayLength() != 2) throw new InputScriptException($"{where}: \"drag\" takes [[x1, z1], [x2, z2]]");
            return new InputEvent(time, InputEventKind.Drag)
            {
                Point = Pair(drag[0], where, "drag"),
                EndPoint = Pair(drag[1], where, "drag"),
                Until = Until(element, time, where),
            };
        }
        if (element.TryGetProperty("key", out JsonElement key)) return new InputEvent(time, InputEventKind.Key) { Key = Key(key, where) };
        if (element.TryGetProperty("keyDown", out JsonElement keyDown)) return new InputEvent(time, InputEventKind.KeyDown) { Key = Key(keyDown, where) };
        if (element.TryGetProperty("keyUp", out JsonElement keyUp)) return new InputEvent(time, InputEventKind.KeyUp) { Key = Key(keyUp, where) };
        if (element.TryGetProperty("joystick", out JsonElement joystick))
        {
            if (joystick.ValueKind != JsonValueKind.String) throw new InputScriptException($"{where}: \"joystick\" takes a joystick name");
            // A missing or non-numeric axis counts as 0 and the result is limited to -1..1, so
            // "x": 3 without "y" gives (1, 0).
            float x = element.TryGetProperty("x", out JsonElement xElement) && xElement.ValueKind == JsonValueKind.Number ? xElement.GetSingle() : 0f;
            float y = element.TryGetProperty("y", out JsonElement yElement) && yElement.ValueKind == JsonValueKind.Number ? yElement.GetSingle() : 0f;
            return new InputEvent(time, InputEventKind.Joystick)
            {
                Name = joystick.GetString()!,
                Axes = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f)),
                Until = Until(element, time, where),
            };
        }
        if (element.TryGetProperty("press", out JsonElement press))
        {
            // This check also makes GetString below return a real string, since it gives null for
            // a JSON null.
            if (press.ValueKind != JsonValueKind.String) throw new InputScriptException($"{where}: \"press\" takes a button object's name");
            return new InputEvent(time, InputEventKind.Press) { Name = press.GetString()! };
        }
        if (element.TryGetProperty("focus", out JsonElement focus))
        {
            // JSON has no single boolean kind, so both are listed; a quoted "true" is refused.
            if (focus.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InputScriptException($"{where}: \"focus\" takes true or false");
            return new InputEvent(time, InputEventKind.Focus) { Focused = focus.GetBoolean() };
        }
        // Reached also when the action's name is misspelled, hence the list of accepted names.
        throw new InputScriptException($"{where}: no action; expected one of tap, click, drag, key, keyDown, keyUp, joystick, press, focus");
    }

    private static Vector2 Pair(JsonElement value, string where, string action)
    {
        // The tests rely on their order: GetArrayLength throws on a non-array, and the indexers
        // need two items.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2 || value[0].ValueKind != JsonValueKind.Number || value[1].ValueKind != JsonValueKind.Number)
            throw new InputScriptException($"{where}: \"{action}\" takes two numbers");
        return new Vector2(value[0].GetSingle(), value[1].GetSingle());
    }

    /// <summary>
    /// Reads the end of a drag or joystick hold as a time on the same scale as "t", not a duration:
    /// "t": 2 with "until": 3.5 lasts 1.5 seconds. Equal times are accepted.
    /// </summary>
    private static float Until(JsonElement element, float time, string where)
    {
        if (!element.TryGetProperty("until", out JsonElement until) || until.ValueKind != JsonValueKind.Number)
            throw new InputScriptException($"{where}: needs \"until\", the time it lets go");
        float value = until.GetSingle();
        if (value < time) throw new InputScriptException($"{where}: \"until\" comes before \"t\"");
        return value;
    }

    private static KeyCode Key(JsonElement value, string where)
    {
        // Names match in any letter case; None and Count are members of the enum but are refused
        // as keys.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: true, out KeyCode key) && key is not (KeyCode.None or KeyCode.Count))
            return key;
        // The raw text shows the value as written, so a non-string such as 5 can be reported too.
        throw new InputScriptException($"{where}: unknown key {value.GetRawText()}");
    }
}
