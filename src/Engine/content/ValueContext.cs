namespace Nightward.Engine.Content;

/// <summary>Where a value being read sits, for references and for error messages.</summary>
internal readonly record struct ValueContext(SceneBuild Build, string ObjectPath, string Field, GameObject? TemplateRoot)
{
    public ContentException Fault(string problem) => new(Build.File, ObjectPath, Field, problem);
}
