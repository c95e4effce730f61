using Nightward.Engine.Rendering;

namespace Nightward.Lighting;

/// <summary>
/// The lit wedge in front of a light: 140 rays across 70 degrees against the level, and a fan of
/// triangles from a centre above the light out to where each ray met a wall. Rays that meet nothing
/// are left out, so the fan closes over the gap. The wedge is the light it belongs to made
/// visible: it is drawn only while that light shines, and as bright as the light is against its
/// full intensity, so a light that drops, stutters or dies takes its wedge with it. With the
/// light-beam shader the wedge reads as the light thrown on the floor; the fan hands the shader
/// its shape (the centre's and the rays' heights, the half angle). The wedge is only seen, never
/// felt: where nothing sees the frames (headless play, the solver) it casts no rays.
/// </summary>
public sealed class LightFan : Component
{
    private const int RayCount = 140;
    private const float FirstAngle = -35f;
    private const float LastAngleLimit = 35f;
    private const float RayHeight = 2.5f;
    private static readonly Vector3 FanCentre = new(0f, 3f, 0f);

    /// <summary>The kept hits of this frame, from the -35 degree ray to the +34.5 degree ray.</summary>
    public List<LightRayHit> hits = new(RayCount);
    /// <summary>The fan's own copy of the scene's material, made at the start; its colour follows the light.</summary>
    public Material? lightMaterial;
    /// <summary>The light the wedge shows; when empty, the first light on the fan's parent or below it (the player's).</summary>
    public Light? source;
    public Mesh? lightMesh;
    /// <summary>Degrees between rays; every ray pass sets it back to 0.5.</summary>
    public float detail;
    /// <summary>The light's intensity at which the wedge has the material's own brightness (the player light's usual 1.5).</summary>
    public float fullIntensity = 1.5f;

    // The hit records are kept and reused, so a frame makes no garbage.
    private readonly LightRayHit[] records = new LightRayHit[RayCount];
    private readonly Vector3[] directions = new Vector3[RayCount];
    private readonly RaycastHit[] rayHits = new RaycastHit[RayCount];
    private readonly Vector3[] positions = new Vector3[RayCount + 1];
    private readonly Vector2[] textureCoordinates = new Vector2[RayCount + 1];
    private readonly int[] triangles = new int[RayCount * 3];
    private MeshRenderer? meshRenderer;
    private RenderWorld? rendering;
    private int stageMask;
    private Color tint = Color.white;

    protected override void Awake()
    {
        for (int index = 0; index < RayCount; index++) records[index] = new LightRayHit();
    }

    protected override void Start()
    {
        stageMask = GameLayers.StageMask;
        rendering = Runtime.Current.Rendering;
        MeshFilter filter = gameObject.AddComponent<MeshFilter>();
        meshRenderer = gameObject.AddComponent<MeshRenderer>();
        if (lightMaterial != null)
        {
            // Its own copy, so the brightness set every frame stays with this fan.
            tint = lightMaterial.color;
            lightMaterial = new Material(lightMaterial) { name = lightMaterial.name + " (fan)" };
            lightMaterial.SetFloat("_CentreHeight", FanCentre.Y);
            lightMaterial.SetFloat("_RayHeight", RayHeight);
            lightMaterial.SetFloat("_HalfAngle", -FirstAngle);
        }
        meshRenderer.sharedMaterial = lightMaterial;
        meshRenderer.castShadows = false;
        meshRenderer.receiveShadows = false;
        lightMesh = new Mesh("Light Mesh");
        filter.mesh = lightMesh;
        lightMesh.MarkDynamic();
        source ??= transform.Parent?.gameObject.GetComponentInChildren<Light>();
    }

    protected override void Update()
    {
        if (rendering is not { FramesAreSeen: true }) return;
        hits.Clear();
        detail = 0.5f;
        Transform placement = transform;
        Vector3 forward = placement.forward;
        Vector3 origin = placement.position + RayHeight * placement.up;
        int rays = 0;
        for (float angle = FirstAngle; angle < LastAngleLimit; angle += detail)
        {
            // Always about the world vertical, whatever the tilt of the object.
            directions[rays++] = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(VectorMath.Up, angle * Mathf.Deg2Rad));
        }
        Physics.RaycastSpread(origin, directions.AsSpan(0, rays), rayHits, float.PositiveInfinity, stageMask);
        int used = 0;
        for (int ray = 0; ray < rays; ray++)
        {
            if (rayHits[ray].collider == null) continue;
            LightRayHit record = records[used++];
            record.position = placement.InverseTransformPoint(rayHits[ray].point);
            hits.Add(record);
        }
    }

    protected override void LateUpdate()
    {
        Mesh? mesh = lightMesh;
        if (mesh == null) return;
        if (rendering is { FramesAreSeen: true }) Shape(mesh);
        meshRenderer!.sharedMaterial = lightMaterial;
        bool shines = source == null || (source.isActiveAndEnabled && source.intensity > 0f);
        meshRenderer.enabled = shines;
        if (lightMaterial != null && source != null)
        {
            Color colour = tint * source.color;
            colour.a = tint.a * Math.Clamp(source.intensity / fullIntensity, 0f, 2f);
            lightMaterial.color = colour;
        }
    }

    /// <summary>The fan of triangles from the centre out to this frame's hits.</summary>
    private void Shape(Mesh mesh)
    {
        int count = hits.Count;
        positions[0] = FanCentre;
        for (int index = 0; index < count; index++) positions[index + 1] = hits[index].position;
        for (int index = 0; index <= count; index++) textureCoordinates[index] = new Vector2(positions[index].X, positions[index].Y);
        for (int triangle = 0; triangle < count; triangle++)
        {
            int at = triangle * 3;
            triangles[at] = 0;
            triangles[at + 1] = triangle + 1;
            // The last triangle closes the fan back to the first hit.
            triangles[at + 2] = triangle == count - 1 ? 1 : triangle + 2;
        }
        mesh.Clear();
        mesh.SetVertices(positions.AsSpan(0, count + 1));
        mesh.SetUVs(textureCoordinates.AsSpan(0, count + 1));
        mesh.SetTriangles(triangles.AsSpan(0, count * 3));
    }
}
