namespace Nightward.Engine.UI;

/// <summary>
/// A line or block of text in a font, laid out inside its widget rectangle. Texts let pointer
/// presses through unless told otherwise: story lines and labels over the level must not swallow
/// the floor taps under them.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    /// <summary>Height of a line in reference pixels.</summary>
    public int fontSize = 32;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1f;
    /// <summary>Breaks lines that are wider than the rectangle (at spaces, or anywhere in CJK text).</summary>
    public bool wrap = true;

    public Text() => raycastTarget = false;
}
