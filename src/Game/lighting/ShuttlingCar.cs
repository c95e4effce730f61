namespace Nightward.Lighting;

/// <summary>
/// Drives its object forward until it is past the turning point's x, then puts it back at the
/// starting point and picks a new speed, 20 to 39 units a second.
/// </summary>
public sealed class ShuttlingCar : Component
{
    public GameObject turningPoint = null!;
    public GameObject startingPoint = null!;
    /// <summary>Units a second; 30 until the first return.</summary>
    public int speed;

    protected override void Start()
    {
        if (turningPoint == null || startingPoint == null) throw new InvalidOperationException($"{this}: the car needs a turningPoint and a startingPoint.");
        speed = 30;
    }

    protected override void Update()
    {
        if (transform.position.X > turningPoint.transform.position.X)
        {
            transform.position = startingPoint.transform.position;
            speed = GameRandom.Range(20, 40);
            return;
        }
        transform.Translate(transform.forward * (Time.deltaTime * speed));
    }
}
