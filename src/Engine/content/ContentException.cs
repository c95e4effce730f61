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

    private static string Describe(string file, string? objectPath, string? field, string problem)
    {
        string where = file;
        if (objectPath != null) where += $": object '{objectPath}'";
        if (field != null) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
