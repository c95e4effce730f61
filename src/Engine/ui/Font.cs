namespace Nightward.Engine.UI;

/// <summary>A typeface shipped with the game, by the file it is read from.</summary>
public sealed class Font
{
    public Font(string name, string file)
    {
        this.name = name;
        File = file;
    }

    public string name { get; }

    /// <summary>Full path of the font file.</summary>
    public string File { get; }

    /// <summary>Backend data (a loaded font) kept with the typeface.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
