namespace Nightward.Lighting;

/// <summary>Walks its object over the world's x-z plane with the "Horizontal" and "Vertical" axes, at up to 5 units a second on each.</summary>
public sealed class AxisMover : Component
{
    private const float Speed = 5f;

    protected override void Update()
    {
        float step = Time.deltaTime * Speed;
        transform.Translate(VectorMath.Right * (Input.GetAxis("Horizontal") * step));
        transform.Translate(VectorMath.Forward * (Input.GetAxis("Vertical") * step));
    }
}
