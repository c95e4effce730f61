namespace Nightward.Engine.Rendering;

public enum LightType
{
    /// <summary>A cone along the light's forward direction.</summary>
    Spot,
    /// <summary>All around the light's position.</summary>
    Point,
}
