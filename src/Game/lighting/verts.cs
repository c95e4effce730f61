#pragma warning disable CS8981 // the record keeps its lower-case name from the game's scene contract
namespace Nightward.Lighting;

/// <summary>One kept ray hit of a light fan.</summary>
public sealed class verts
{
    /// <summary>An angle in degrees; the light fan leaves it at 0.</summary>
    public float angle { get; set; }
    /// <summary>An integer slot; the light fan leaves it at 0.</summary>
    public int location { get; set; }
    /// <summary>Where the ray met the level, in the fan object's own space.</summary>
    public Vector3 pos { get; set; }
    /// <summary>The end of a ray that met nothing; such rays are never kept, so a kept hit has it false.</summary>
    public bool endpoint { get; set; }
}
