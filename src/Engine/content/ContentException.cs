namespace Nightward.Engine.Content;

/// <summary>A faulty content file: the message names the file, the object and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem)
        : base(Describe(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    /// <summary>Names come from the file itself and may hold any bytes: they show escaped.</summary>
    private static string Describe(string file, string? objectPath, string? field, string problem)
    {
        string where = PrintableText.Escape(file);
        if (objectPath != null) where += $": object '{PrintableText.Escape(objectPath)}'";
        if (field != null) where += $", field '{PrintableText.Escape(field)}'";
        return $"{where}: {PrintableText.Escape(problem)}";
    }
}
