namespace Nightward.Lighting;

/// <summary>Turns its object 2 degrees about its own z axis every frame: faster at a higher frame rate.</summary>
public sealed class PerFrameSpinner : Component
{
    public const float DegreesPerFrame = 2f;

    protected override void Update() => transform.Rotate(new Vector3(0f, 0f, DegreesPerFrame));
}
