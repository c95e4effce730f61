namespace Nightward.Engine.Rendering;

/// <summary>How a surface is drawn: a shader, a colour, a main texture and named float properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private int? renderQueueOverride;

    public Material(string shaderName) : this(Shader.Require(shaderName))
    {
    }

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>A copy with the same shader, colour, texture and properties.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        renderQueueOverride = source.renderQueueOverride;
        foreach (var (property, value) in source.floats) floats[property] = value;
    }

    public string name;
    public Shader shader;
    public Color color = Color.white;
    public Texture? mainTexture;
    public System.Numerics.Vector2 mainTextureOffset = System.Numerics.Vector2.Zero;
    public System.Numerics.Vector2 mainTextureScale = System.Numerics.Vector2.One;

    /// <summary>Drawing order: the shader's queue unless set; from 3000 on, drawn see-through after the opaque.</summary>
    public int renderQueue
    {
        get => renderQueueOverride ?? shader.renderQueue;
        set => renderQueueOverride = value;
    }

    public bool IsTransparent => renderQueue >= Shader.TransparentQueue || shader.blend != BlendMode.Opaque;

    /// <summary>The float properties set on this material, by name.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>The same, for walking without allocating.</summary>
    internal Dictionary<string, float> FloatTable => floats;

    public void SetFloat(string property, float value) => floats[property] = value;

    /// <summary>The property's value; 0 for a property never set, as the shaders read it.</summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out float value) ? value : 0f;

    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || shader.FloatProperties.Contains(property) || property is "_Color" or "_MainTex";

    public void SetColor(string property, Color value)
    {
        if (property != "_Color") throw new ArgumentException($"Material '{name}' has no colour property '{property}'; colours go in \"_Color\".");
        color = value;
    }

    public Color GetColor(string property) =>
        property == "_Color" ? color : throw new ArgumentException($"Material '{name}' has no colour property '{property}'; colours go in \"_Color\".");

    public override string ToString() => $"Material '{name}' ({shader.name})";
}
