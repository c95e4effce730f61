namespace Nightward.Engine.Rendering;

/// <summary>
/// Flat shadows, made on the graphics side: a camera of its own (the shadow camera) draws the
/// things that cast shadows into the occluder texture, and a chain of full-texture passes of the
/// light-distance shader turns that picture into the shadow texture this plane shows. The light
/// stands at the middle of the shadow camera's view. The chain runs every time the plane is about
/// to be drawn, once for each camera that draws it, so the shadows follow what moves.
/// </summary>
/// <remarks>
/// The passes: 0 marks each occluder pixel with its distance from the middle; 1 unrolls the
/// picture into one row per direction; 2, again and again, halves the width keeping the nearer
/// occluder, until two columns are left; 3 (hard edges) or 4 (soft edges) draws the shadow from
/// them. The shadow camera must not draw this plane: drawing it starts the chain.
/// </remarks>
public sealed class ShadowPlane : Component
{
    /// <summary>Occluder pixels are those brighter than this; handed to the shader as "_MinLuminance".</summary>
    public float minimumLuminance = 0.01f;
    /// <summary>How far past an occluder a pixel still counts as lit; handed to the shader as "_ShadowOffset".</summary>
    public float shadowBias = 0.001f;
    public Camera? shadowCamera;
    /// <summary>Soft shadow edges (pass 4) instead of hard ones (pass 3).</summary>
    public bool softEdges;
    public Shader? lightDistanceShader;
    /// <summary>Edge in pixels of the two square textures; rounded to a power of two (8 to 2048) for the next enable.</summary>
    public int shadowMapSize = 512;

    private readonly Dictionary<Shader, Material> materials = new();
    private readonly List<RenderTexture> borrowed = new();

    /// <summary>What the shadow camera draws into.</summary>
    internal RenderTexture? OccluderTexture { get; private set; }

    /// <summary>The finished shadows, shown by this plane.</summary>
    internal RenderTexture? ShadowTexture { get; private set; }

    /// <summary>Textures borrowed from the pool in the update under way (none between updates).</summary>
    internal int BorrowedCount => borrowed.Count;

    protected override void OnEnable()
    {
        Camera camera = shadowCamera ?? throw new InvalidOperationException($"The shadow plane '{name}' has no shadow camera.");
        // Enabled again: the pair of the last enable is freed, not left to leak.
        ShadowTexture?.Release();
        OccluderTexture?.Release();
        OccluderTexture = new RenderTexture(shadowMapSize, shadowMapSize, 16) { name = $"{name} occluders" };
        ShadowTexture = new RenderTexture(shadowMapSize, shadowMapSize) { name = $"{name} shadows" };
        camera.targetTexture = OccluderTexture;
        camera.rect = new System.Numerics.Vector4(0f, 0f, 1f, 1f);
        transform.localScale = new System.Numerics.Vector3(camera.orthographicSize / 5f);
        Renderer? plane = GetComponent<Renderer>();
        if (plane?.material is Material own) own.mainTexture = ShadowTexture;
        // The textures above keep the size asked for; the next enable gets the rounded one.
        shadowMapSize = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(shadowMapSize, 1)), 8, 2048);
    }

    protected override void OnWillRenderObject()
    {
        if (shadowCamera == null || OccluderTexture == null || ShadowTexture == null) return;
        shadowCamera.Render();
        Material passes = GetMaterial(lightDistanceShader ?? throw new InvalidOperationException($"The shadow plane '{name}' has no light-distance shader."));
        passes.SetFloat("_MinLuminance", minimumLuminance);
        passes.SetFloat("_ShadowOffset", shadowBias);

        int width = OccluderTexture.width, height = OccluderTexture.height;
        RenderTexture distances = BorrowTexture(width, height, 0, RenderTextureFormat.Default);
        Graphics.Blit(OccluderTexture, distances, passes, 0);
        RenderTexture reduced = BorrowTexture(width, height, 0, RenderTextureFormat.Default);
        Graphics.Blit(distances, reduced, passes, 1);
        int columns = reduced.width, rows = reduced.height;
        while (columns > 2)
        {
            columns /= 2;
            RenderTexture half = BorrowTexture(columns, rows, 0, RenderTextureFormat.Default);
            Graphics.Blit(reduced, half, passes, 2);
            reduced = half;
        }
        Graphics.Blit(reduced, ShadowTexture, passes, softEdges ? 4 : 3);
        ReturnBorrowedTextures();
    }

    protected override void OnDestroy()
    {
        materials.Clear();
        ShadowTexture?.Release();
        OccluderTexture?.Release();
        ReturnBorrowedTextures();
    }

    /// <summary>The material this plane keeps for a shader, made on the first request.</summary>
    public Material GetMaterial(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (!materials.TryGetValue(shader, out Material? material)) materials[shader] = material = new Material(shader) { name = $"{name} {shader.name}" };
        return material;
    }

    /// <summary>A temporary texture from the pool, sampled by nearest pixel and clamped, kept until <see cref="ReturnBorrowedTextures"/>.</summary>
    public RenderTexture BorrowTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        RenderTexture texture = RenderTexture.GetTemporary(width, height, depth, format);
        texture.filterMode = FilterMode.Point;
        texture.wrapMode = TextureWrapMode.Clamp;
        borrowed.Add(texture);
        return texture;
    }

    /// <summary>Gives every borrowed texture back to the pool, in the order borrowed.</summary>
    public void ReturnBorrowedTextures()
    {
        for (int index = 0; index < borrowed.Count; index++) RenderTexture.ReleaseTemporary(borrowed[index]);
        borrowed.Clear();
    }
}
