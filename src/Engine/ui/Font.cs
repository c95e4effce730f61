namespace Nightward.Engine.UI;

/// <summary>A typeface shipped with the game, by the files it is read from.</summary>
public sealed class Font
{
    public Font(string name, string file, string? boldFile = null)
    {
        this.name = name;
        File = file;
        BoldFile = boldFile;
    }

    public string name { get; }

    /// <summary>Full path of the font file.</summary>
    public string File { get; }

    /// <summary>Full path of the bold face, or none: bold text is then drawn thicker from the regular face.</summary>
    public string? BoldFile { get; }

    /// <summary>Backend data (a loaded font) kept with the typeface.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
