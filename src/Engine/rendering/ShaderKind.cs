namespace Nightward.Engine.Rendering;

/// <summary>The families of built-in shaders the renderer knows how to run.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's lights, with the player light's shadow at quality level 1.</summary>
    Lit,
    /// <summary>Colour times texture, no lighting.</summary>
    Unlit,
    /// <summary>The full-texture passes that turn an occluder picture into a 2D shadow texture.</summary>
    LightDistance,
}
