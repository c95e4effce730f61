namespace Nightward.Engine.Rendering;

/// <summary>
/// One of the renderer's built-in shaders, found by name. Materials name the shader they draw with;
/// a shader with several passes serves <see cref="Graphics.Blit(Texture, RenderTexture, Material, int)"/>.
/// </summary>
public sealed class Shader
{
    /// <summary>Opaque things draw first, then see-through ones from this queue on.</summary>
    public const int TransparentQueue = 3000;
    public const int GeometryQueue = 2000;

    private static readonly Shader[] builtIn =
    [
        new("Lit", ShaderKind.Lit, BlendMode.Opaque, GeometryQueue, cullsBackFaces: true),
        new("Lit/Transparent", ShaderKind.Lit, BlendMode.Alpha, TransparentQueue, cullsBackFaces: true),
        new("Unlit", ShaderKind.Unlit, BlendMode.Opaque, GeometryQueue, cullsBackFaces: true),
        new("Unlit/Transparent", ShaderKind.Unlit, BlendMode.Alpha, TransparentQueue, cullsBackFaces: true),
        new("Unlit/Additive", ShaderKind.Unlit, BlendMode.Additive, TransparentQueue, cullsBackFaces: false),
        new("Sprites/Default", ShaderKind.Unlit, BlendMode.Alpha, TransparentQueue, cullsBackFaces: false),
        new("LightDistance", ShaderKind.LightDistance, BlendMode.Opaque, GeometryQueue, cullsBackFaces: false, passCount: 5,
            floatProperties: ["_MinLuminance", "_ShadowOffset"]),
        new("LightBeam", ShaderKind.LightBeam, BlendMode.Additive, TransparentQueue, cullsBackFaces: false,
            floatProperties: ["_Reach", "_SoftEnd", "_HalfAngle", "_SoftSide", "_CentreHeight", "_RayHeight"]),
    ];

    private Shader(string name, ShaderKind kind, BlendMode blend, int renderQueue, bool cullsBackFaces, int passCount = 1, string[]? floatProperties = null)
    {
        this.name = name;
        this.kind = kind;
        this.blend = blend;
        this.renderQueue = renderQueue;
        this.cullsBackFaces = cullsBackFaces;
        this.passCount = passCount;
        FloatProperties = floatProperties ?? [];
    }

    public string name { get; }
    public ShaderKind kind { get; }
    public BlendMode blend { get; }
    public int renderQueue { get; }
    public bool cullsBackFaces { get; }
    public int passCount { get; }

    /// <summary>The float properties the shader reads from its material, by name.</summary>
    public IReadOnlyList<string> FloatProperties { get; }

    public static IReadOnlyList<Shader> BuiltIn => builtIn;

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        foreach (Shader shader in builtIn)
        {
            if (shader.name == name) return shader;
        }
        return null;
    }

    /// <summary>The built-in shader of that name; an unknown name is an error that lists the known ones.</summary>
    public static Shader Require(string name) =>
        Find(name) ?? throw new ArgumentException($"No shader named '{name}'. Known shaders: {string.Join(", ", builtIn.Select(shader => shader.name))}.");

    public override string ToString() => $"Shader '{name}'";
}
