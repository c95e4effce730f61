namespace Nightward.Lighting;

/// <summary>
/// Slides the light test's light (the object named "2DLight") across the flat scene with the
/// "Horizontal" and "Vertical" axes, at up to 30 units a second.
/// </summary>
public sealed class LightMover : Component
{
    public const string LightName = "2DLight";
    private const float Speed = 30f;

    /// <summary>The light moved, found afresh by name every frame.</summary>
    internal GameObject? movedLight;

    protected override void Update() => movedLight = SlideLight();

    /// <summary>Moves the object named "2DLight" by this frame's axes; the object, or null when there is none.</summary>
    internal static GameObject? SlideLight()
    {
        GameObject? light = GameObject.Find(LightName);
        if (light == null) return null;
        float step = Speed * Time.deltaTime;
        light.transform.Translate(new Vector3(Input.GetAxis("Horizontal") * step, Input.GetAxis("Vertical") * step, 0f));
        return light;
    }
}
