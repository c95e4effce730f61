namespace Nightward.Engine.Rendering;

/// <summary>The colour format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>The platform's usual format: 8 bits for each of red, green, blue and alpha.</summary>
    Default,
    ARGB32,
}
