using Nightward.Engine.Rendering;

namespace Nightward.Lighting;

/// <summary>
/// The light test's light under the axes, as <see cref="LightMover"/> moves it, and a new light
/// where the left mouse button is pressed with the left Control key held: a child of the moved
/// light with a copy of its material, a radius of 40 and a quad at its centre.
/// </summary>
public sealed class LightPlanter : Component
{
    public const string CameraName = "Camera";
    private const float PlantedRadius = 40f;

    /// <summary>Lights in the scene: the moved one and every one planted since.</summary>
    public int lightCount = 1;

    internal GameObject? movedLight;
    private Camera viewCamera = null!;

    protected override void Start()
    {
        GameObject cameraObject = GameObject.Find(CameraName)
            ?? throw new InvalidOperationException($"{this}: the scene has no object named \"{CameraName}\".");
        viewCamera = cameraObject.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"{this}: '{CameraName}' has no Camera.");
    }

    protected override void Update()
    {
        movedLight = LightMover.SlideLight();
        if (!Input.GetMouseButtonDown(0) || !Input.GetKey(KeyCode.LeftControl) || movedLight == null) return;
        Vector3 point = viewCamera.ScreenToWorldPoint(Input.mousePosition);
        Plant(movedLight, new Vector3(point.X, point.Y, 0f));
    }

    private void Plant(GameObject parent, Vector3 at)
    {
        Light2D original = parent.GetComponent<Light2D>()
            ?? throw new InvalidOperationException($"{this}: the light '{parent.name}' has no Light2D to copy.");
        var planted = new GameObject($"Planted Light {lightCount}");
        planted.transform.SetParent(parent.transform, worldPositionStays: false);
        Light2D light = planted.AddComponent<Light2D>();
        light.material = new Material(original.material!) { name = $"{original.material!.name} (planted {lightCount})" };
        light.color = original.color;
        planted.transform.position = at;
        light.lightRadius = PlantedRadius;

        var quad = new GameObject("Quad");
        quad.transform.SetParent(planted.transform, worldPositionStays: false);
        quad.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Quad();
        quad.AddComponent<MeshRenderer>().sharedMaterial = light.material;
        lightCount++;
    }
}
