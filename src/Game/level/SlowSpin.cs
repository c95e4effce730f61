namespace Nightward.Level;

/// <summary>Turns its object slowly about the world vertical, so a pickup catches the eye in the dark.</summary>
public sealed class SlowSpin : Component
{
    public float degreesPerSecond = 60f;

    protected override void Update() =>
        transform.rotation = Quaternion.Normalize(QuaternionMath.AngleAxis(degreesPerSecond * Time.deltaTime, VectorMath.Up) * transform.rotation);
}
