using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// A light for flat scenes: a glowing disc of <see cref="lightRadius"/> in its object's x-y
/// plane, bright at the centre and fading to nothing at the rim, drawn with its material
/// (additive by default) through a renderer on the same object.
/// </summary>
public sealed class Light2D : Component
{
    private const int RimPoints = 48;

    private readonly Vector3[] positions = new Vector3[RimPoints + 1];
    private readonly Color[] colours = new Color[RimPoints + 1];
    private readonly int[] triangles = new int[RimPoints * 3];
    private Mesh? disc;
    private MeshRenderer? shown;
    private float builtRadius = -1f;
    private Color builtColour;

    public Material? material;
    public float lightRadius = 10f;
    public Color color = Color.white;

    /// <summary>The disc as drawn, for tools and tests.</summary>
    public Mesh? Disc => disc;

    protected override void Awake()
    {
        material ??= new Material("Unlit/Additive");
        disc = new Mesh($"{name} light");
        disc.MarkDynamic();
        MeshFilter filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.mesh = disc;
        shown = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        shown.sharedMaterial = material;
        shown.castShadows = false;
        Rebuild();
    }

    protected override void OnEnable()
    {
        if (shown != null) shown.enabled = true;
    }

    protected override void OnDisable()
    {
        if (shown != null) shown.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (shown != null && shown.sharedMaterial != material) shown.sharedMaterial = material;
        if (lightRadius != builtRadius || color != builtColour) Rebuild();
    }

    private void Rebuild()
    {
        if (disc == null) return;
        builtRadius = lightRadius;
        builtColour = color;
        float radius = MathF.Max(lightRadius, 0f);
        positions[0] = Vector3.Zero;
        colours[0] = color;
        Color rim = color;
        rim.a = 0f;
        for (int index = 0; index < RimPoints; index++)
        {
            float angle = MathF.Tau * index / RimPoints;
            positions[index + 1] = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            colours[index + 1] = rim;
            // Wound to face the camera that looks along +z at the flat scene.
            triangles[index * 3] = 0;
            triangles[index * 3 + 1] = 1 + (index + 1) % RimPoints;
            triangles[index * 3 + 2] = 1 + index;
        }
        disc.SetVertices(positions);
        disc.SetColors(colours);
        disc.SetTriangles(triangles);
    }
}
