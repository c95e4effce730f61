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
    /// <summary>
    /// A light's fan of rays (see the game's light fan) drawn as the light it throws: added to the
    /// picture, fading with distance, at its sides and before the walls, and shadowed by the
    /// shadowed spot light at quality level 1.
    /// </summary>
    LightBeam,
}
