using System.Numerics;

namespace Nightward.Engine.Animation;

/// <summary>
/// How one child of the animated object stands in a state: an offset from its resting pose,
/// plus a swing (a sine of the given frequency) for walking legs, bobbing heads and flickers.
/// </summary>
public sealed class AnimatorPart
{
    /// <summary>Path of the child below the animated object ("Body/LeftLeg"); "" is the object itself.</summary>
    public string path = "";
    public Vector3 position;
    /// <summary>Euler angles in degrees added to the resting rotation.</summary>
    public Vector3 rotation;
    /// <summary>Scale factor per axis; zero means unchanged.</summary>
    public Vector3 scale;
    public Vector3 swingPosition;
    public Vector3 swingRotation;
    /// <summary>Swings per second.</summary>
    public float frequency = 1f;
    /// <summary>Where in its swing the part starts, in turns (0.5 is the opposite leg).</summary>
    public float phase;
}
