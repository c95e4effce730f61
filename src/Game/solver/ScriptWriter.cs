using System.Globalization;
using System.Text;
using Nightward.Engine.Hosting;

namespace Nightward.Solver;

/// <summary>
/// Writes input events as an input script, one event a line, in the form the input loader reads
/// (see the README): a found script can be read, edited and played like a hand-written one.
/// </summary>
public static class ScriptWriter
{
    /// <summary>The script's text; <paramref name="comment"/> lines go first as // comments.</summary>
    public static string Write(IReadOnlyList<InputEvent> events, IEnumerable<string>? comment = null)
    {
        var text = new StringBuilder("[\n");
        if (comment != null)
        {
            foreach (string line in comment) text.Append("  // ").Append(line.ReplaceLineEndings(" ")).Append('\n');
        }
        for (int index = 0; index < events.Count; index++)
        {
            text.Append("  ").Append(Event(events[index]));
            text.Append(index + 1 < events.Count ? ",\n" : "\n");
        }
        return text.Append("]\n").ToString();
    }

    public static void WriteFile(string path, IReadOnlyList<InputEvent> events, IEnumerable<string>? comment = null)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, Write(events, comment));
    }

    private static string Event(InputEvent input)
    {
        string time = $"\"t\": {Number(input.Time)}";
        return input.Kind switch
        {
            InputEventKind.Tap => $"{{ {time}, \"tap\": {Pair(input.Point)} }}",
            InputEventKind.Click => $"{{ {time}, \"click\": {Pair(input.Point)} }}",
            InputEventKind.Drag => $"{{ {time}, \"drag\": [{Pair(input.Point)}, {Pair(input.EndPoint)}], \"until\": {Number(input.Until)} }}",
            InputEventKind.Key => $"{{ {time}, \"key\": \"{input.Key}\" }}",
            InputEventKind.KeyDown => $"{{ {time}, \"keyDown\": \"{input.Key}\" }}",
            InputEventKind.KeyUp => $"{{ {time}, \"keyUp\": \"{input.Key}\" }}",
            InputEventKind.Joystick =>
                $"{{ {time}, \"joystick\": {Quoted(input.Name)}, \"x\": {Number(input.Axes.X)}, \"y\": {Number(input.Axes.Y)}, \"until\": {Number(input.Until)} }}",
            InputEventKind.Press => $"{{ {time}, \"press\": {Quoted(input.Name)} }}",
            InputEventKind.Focus => $"{{ {time}, \"focus\": {(input.Focused ? "true" : "false")} }}",
            _ => throw new ArgumentOutOfRangeException(nameof(input), input.Kind, "an input event of no known kind"),
        };
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Pair(Vector2 point) => $"[{Number(point.X)}, {Number(point.Y)}]";

    private static string Quoted(string name) => System.Text.Json.JsonSerializer.Serialize(name);
}
