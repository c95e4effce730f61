using Nightward.Engine.Rendering;

namespace Nightward.Engine.UI;

/// <summary>A rectangle of colour, or a sprite tinted by the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
}
