namespace Nightward.Engine.Rendering;

/// <summary>
/// A light in the level, placed by its object's transform: a spot light shines along its forward
/// direction, a point light all around. The lit shaders add up every enabled light per pixel.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;

    /// <summary>The same as <see cref="type"/>, for content files (where "type" names the component).</summary>
    [NotCopied]
    public LightType lightType
    {
        get => type;
        set => type = value;
    }

    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Distance in world units at which the light has faded to nothing.</summary>
    [Content.NotNegative]
    public float range = 10f;
    /// <summary>Full angle of a spot light's cone, in degrees.</summary>
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    /// <summary>How dark the shadow is: 1 blocks the light entirely.</summary>
    public float shadowStrength = 1f;

    internal int registryIndex = -1;

    protected override void OnEnable() => gameObject.Runtime.Rendering.Add(this);

    protected override void OnDisable() => gameObject.Runtime.Rendering.Remove(this);

    protected override void OnDestroy() => gameObject.Runtime.Rendering.Remove(this);
}
