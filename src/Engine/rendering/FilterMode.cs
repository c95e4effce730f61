namespace Nightward.Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel.</summary>
    Point,
    Bilinear,
}
