namespace Nightward.Engine.Rendering;

/// <summary>How a shader's output meets the picture under it.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is there and writes depth.</summary>
    Opaque,
    /// <summary>Mixes by the colour's alpha; drawn after the opaque things, farthest first.</summary>
    Alpha,
    /// <summary>Adds light to what is there (glows, light cones).</summary>
    Additive,
}
