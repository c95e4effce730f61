using Nightward.Engine.UI;
namespace Nightward.Engine.Rendering;

/// <summary>
/// Text drawn in the level: in the object's local x-y plane, read from −z (turned 90° about x it
/// lies on the floor, readable from above), or turned toward the camera with <see cref="faceCamera"/>.
/// A line is <see cref="characterSize"/> × <see cref="fontSize"/> / 10 world units high.
/// </summary>
public sealed class TextMesh : Renderer
{
    public const int DefaultFontSize = 10;

    public string text = "";
    public Color color = Color.white;
    public float characterSize = 1f;
    /// <summary>0 takes the default size of 10.</summary>
    public int fontSize;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public bool bold;
    public bool faceCamera;
    /// <summary>The typeface; without one the renderer's own plain font draws it.</summary>
    public Font? font;

    /// <summary>Height of one line in world units.</summary>
    public float LineHeight => characterSize * (fontSize > 0 ? fontSize : DefaultFontSize) * 0.1f;

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        if (string.IsNullOrEmpty(text))
        {
            worldBounds = default;
            return false;
        }
        // A generous box: the text's exact width is the font's business.
        int lines = 1;
        int longest = 0, current = 0;
        foreach (char character in text)
        {
            if (character == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            longest = Math.Max(longest, ++current);
        }
        System.Numerics.Vector3 scale = transform.lossyScale;
        float extent = LineHeight * MathF.Max(lines, longest) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        worldBounds = new Bounds(transform.position, new System.Numerics.Vector3(extent * 2f));
        return true;
    }
}
