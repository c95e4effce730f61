namespace Nightward.Engine.UI;

/// <summary>A line or block of text in a font, laid out inside its widget rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    /// <summary>Height of a line in reference pixels.</summary>
    public int fontSize = 32;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1f;
}
