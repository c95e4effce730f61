namespace Nightward.Sandbox;

/// <summary>Turns its object about the vertical axis at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 45f;

    protected override void Update() => transform.RotateWorld(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}
