namespace Nightward.Engine.Audio.Synthesis;

/// <summary>A sound file that cannot be used, with the file, the sound (or instrument) and the
/// field at fault.</summary>
public sealed class SoundRecipeException : Exception
{
    public string File { get; }
    /// <summary>For example <c>sound "doorOpen"</c> or <c>instrument "pad"</c>; empty when the whole file is at fault.</summary>
    public string Subject { get; }
    /// <summary>For example <c>layers[1].filters[0].cutoff</c>; empty when the subject as a whole is at fault.</summary>
    public string Field { get; }

    public SoundRecipeException(string file, string subject, string field, string problem, Exception? inner = null)
        : base(Describe(file, subject, field, problem), inner)
    {
        File = file;
        Subject = subject;
        Field = field;
    }

    private static string Describe(string file, string subject, string field, string problem)
    {
        string where = file;
        if (subject.Length > 0) where += $": {subject}";
        if (field.Length > 0) where += $", field {field}";
        return $"{where}: {problem}";
    }
}
