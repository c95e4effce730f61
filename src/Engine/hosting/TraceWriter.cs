/*
 * Builds each trace line in one shared buffer and writes it out whole. Begin clears the buffer and
 * opens the object with its common fields, the caller appends further fields that each start with
 * a comma, and End closes the brace and writes the line. Scene, Sound and LogLine follow that
 * path, and other classes can do the same through Begin and End. Calls must not be nested, because
 * a second Begin wipes the unfinished line.
 */
using System.Globalization;
using System.Text;

namespace Nightward.Engine.Hosting;

/// <summary>
/// Writes the trace: one JSON object per line with the game time "t", the "frame" and the
/// "event". Numbers are written the same way on every machine, so equal runs give equal bytes.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly TextWriter output;
    private readonly StringBuilder line = new(256);

    public TraceWriter(TextWriter output) => this.output = output;

    public static TraceWriter ToFile(string path)
    {
        // The full path gives a bare file name a folder; a null folder means the path is a root,
        // with nothing to create.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        // A fixed newline and no byte order mark keep the bytes the same on every platform.
        return new TraceWriter(new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" });
    }

    public StringBuilder Begin(Runtime runtime, string eventName)
    {
        line.Clear();
        line.Append("{\"t\": ").Append(Number(runtime.Clock.Time)).Append(", \"frame\": ")
            .Append(runtime.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)).Append(", \"event\": ");
        AppendString(line, eventName);
        return line;
    }

    public void End()
    {
        line.Append('}');
        output.WriteLine(line.ToString());
    }

    public void Scene(Runtime runtime, string name, LoadSceneMode mode)
    {
        StringBuilder builder = Begin(runtime, "scene");
        builder.Append(", \"name\": ");
        AppendString(builder, name);
        builder.Append(", \"mode\": ");
        AppendString(builder, mode == LoadSceneMode.Single ? "single" : "additive");
        End();
    }

    public void Sound(Runtime runtime, SoundRecord sound)
    {
        // Time and frame come from the clock at the moment of writing, not from the record.
        StringBuilder builder = Begin(runtime, "sound");
        builder.Append(", \"clip\": ");
        AppendString(builder, sound.Clip);
        builder.Append(", \"volume\": ").Append(Number(sound.Volume)).Append(", \"object\": ");
        AppendString(builder, sound.Object);
        End();
    }

    public void LogLine(Runtime runtime, LogLevel level, ReadOnlySpan<char> text)
    {
        StringBuilder builder = Begin(runtime, "log");
        builder.Append(", \"level\": ");
        AppendString(builder, level.ToString().ToLowerInvariant());
        builder.Append(", \"text\": ");
        AppendString(builder, text);
        End();
    }

    public void Flush() => output.Flush();

    public void Dispose() => output.Dispose();

    /// <summary>Up to six decimals, no exponent, invariant culture.</summary>
    public static string Number(double value)
    {
        // JSON has no literal for NaN or infinity.
        if (double.IsNaN(value) || double.IsInfinity(value)) return "null";
        double rounded = Math.Round(value, 6);
        // Turns negative zero into plain zero: -0.0000001 rounds to -0, which would print as "-0".
        if (rounded == 0) rounded = 0;
        return rounded.ToString("0.######", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes the text as a quoted JSON string. A null string converts to an empty span and comes
    /// out as an empty pair of quotes.
    /// </summary>
    public static void AppendString(StringBuilder builder, ReadOnlySpan<char> text)
    {
        builder.Append('"');
        foreach (char character in text)
        {
            switch (character)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (character < ' ') builder.Append("\\u").Append(((int)character).ToString("x4", CultureInfo.InvariantCulture));
                    else builder.Append(character);
                    break;
            }
        }
        builder.Append('"');
    }
}
