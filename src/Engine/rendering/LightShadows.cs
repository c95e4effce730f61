namespace Nightward.Engine.Rendering;

/// <summary>Whether a light casts shadows (at quality level 1; the renderer shadows one spot light).</summary>
public enum LightShadows
{
    None,
    /// <summary>Sharp edges.</summary>
    Hard,
    /// <summary>Edges softened over a few shadow-map pixels.</summary>
    Soft,
}
