using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// The runtime's drawing: the enabled cameras, renderers and lights, and for each camera the
/// choice of what it draws, handed to a backend. For every camera that draws a renderer, the
/// "before drawn" hook of the renderer's object runs once, before anything of that camera is
/// drawn; a hook may render another camera on demand.
/// </summary>
public sealed class RenderWorld
{
    private const int MaximumNesting = 8;

    private static readonly Material MissingMaterial = new("Unlit") { name = "Missing material", color = new Color(1f, 0f, 1f) };
    // Sorting through a kept delegate allocates nothing per frame (an IComparer would be wrapped anew each time).
    private static readonly Comparison<DrawItem> OpaqueComparer = new OpaqueOrder().Compare;
    private static readonly Comparison<DrawItem> TransparentComparer = new TransparentOrder().Compare;
    private static readonly Comparison<Camera> CameraComparer = new CameraOrder().Compare;

    private readonly Runtime runtime;
    private readonly List<Renderer> renderers = new();
    private int madeRenderers;
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly CameraFrame?[] frames = new CameraFrame?[MaximumNesting];
    private int nesting;

    internal RenderWorld(Runtime runtime)
    {
        this.runtime = runtime;
        TemporaryTextures = new RenderTexturePool(() => runtime.Clock.FrameCount);
        DebugLines = new DebugLineList(() => runtime.Clock.FrameCount);
    }

    /// <summary>The material of sprites, lines and texts given none: the sprite shader in white.</summary>
    public Material DefaultSpriteMaterial { get; } = new("Sprites/Default") { name = "Sprites-Default" };

    internal static Material DefaultSpriteMaterialOfCurrentGame() =>
        Runtime.CurrentOrNull?.Rendering.DefaultSpriteMaterial ?? new Material("Sprites/Default") { name = "Sprites-Default" };

    /// <summary>Draws what the cameras see; headless, nothing is drawn.</summary>
    public IRenderBackend Backend { get; set; } = NullRenderBackend.Instance;

    /// <summary>True when something sees the frames: a backend that draws them, or a hook that runs as a
    /// camera renders. Headless with no hook, what is only there to be seen need not be made.</summary>
    public bool FramesAreSeen => Backend is not NullRenderBackend || runtime.Objects.HasWillRenderHooks;

    public RenderTexturePool TemporaryTextures { get; }
    public DebugLineList DebugLines { get; }
    private readonly StaticBatches staticBatches = new();

    /// <summary>The static geometry merged into batches, up to date with the renderers as they stand
    /// (headless, where nothing draws them, they are made only when asked for).</summary>
    public StaticBatches StaticBatches
    {
        get
        {
            staticBatches.Refresh(renderers, runtime.Clock.FrameCount);
            return staticBatches;
        }
    }

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The camera whose "before drawn" hooks are running, else null.</summary>
    public Camera? CurrentCamera { get; private set; }

    /// <summary>
    /// A renderer was made: the list of enabled ones keeps room for every renderer there is, so
    /// switching one on in play (a footprint laid) never grows it.
    /// </summary>
    internal void MakeRoomForRenderer() => renderers.EnsureCapacity(++madeRenderers);

    internal void ForgetRenderer() => madeRenderers = Math.Max(0, madeRenderers - 1);

    internal void Add(Renderer renderer) => Add(renderers, renderer, ref renderer.registryIndex);
    internal void Remove(Renderer renderer) => Remove(renderers, renderer, ref renderer.registryIndex, (moved, index) => moved.registryIndex = index);
    internal void Add(Light light) => Add(lights, light, ref light.registryIndex);
    internal void Remove(Light light) => Remove(lights, light, ref light.registryIndex, (moved, index) => moved.registryIndex = index);
    internal void Add(Camera camera) => Add(cameras, camera, ref camera.registryIndex);
    internal void Remove(Camera camera) => Remove(cameras, camera, ref camera.registryIndex, (moved, index) => moved.registryIndex = index);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> reindex)
    {
        if (index < 0) return;
        int last = list.Count - 1;
        int at = index;
        index = -1;
        if (at != last)
        {
            list[at] = list[last];
            reindex(list[at], at);
        }
        list.RemoveAt(last);
    }

    /// <summary>
    /// The host's frame: every enabled camera on an active object, those with a target texture
    /// first, each group in increasing depth; then the pool lets go of textures left unused.
    /// </summary>
    public void RenderFrame()
    {
        cameraOrder.Clear();
        cameraOrder.AddRange(cameras);
        cameraOrder.Sort(CameraComparer);
        for (int index = 0; index < cameraOrder.Count; index++)
        {
            Camera camera = cameraOrder[index];
            if (camera.isActiveAndEnabled) RenderCamera(camera);
        }
        TemporaryTextures.FreeUnused();
    }

    /// <summary>True when an enabled camera draws into the whole window and clears it first.</summary>
    public bool AnyCameraCoversTheScreen()
    {
        for (int index = 0; index < cameras.Count; index++)
        {
            Camera camera = cameras[index];
            if (camera.targetTexture == null && !camera.clearDepthOnly && camera.isActiveAndEnabled && camera.rect == new Vector4(0f, 0f, 1f, 1f)) return true;
        }
        return false;
    }

    /// <summary>Draws one camera now: decides what it sees, runs the hooks, then hands it to the backend.</summary>
    public void RenderCamera(Camera camera)
    {
        if (nesting >= MaximumNesting)
            throw new InvalidOperationException($"Cameras render each other more than {MaximumNesting} deep (does '{camera.name}' draw the object that renders it?).");
        // Headless, nothing draws the frame: the camera only chooses what it sees and runs the hooks;
        // with no hook to run, what it would see matters to nobody, and it chooses nothing.
        bool drawn = Backend is not NullRenderBackend;
        if (!FramesAreSeen) return;
        if (drawn) staticBatches.Refresh(renderers, runtime.Clock.FrameCount);
        CameraFrame frame = frames[nesting] ??= new CameraFrame();
        nesting++;
        try
        {
            Prepare(frame, camera, drawn);
            Backend.RenderCamera(frame);
        }
        finally
        {
            frame.Clear();
            nesting--;
        }
    }

    private void Prepare(CameraFrame frame, Camera camera, bool drawn)
    {
        frame.Clear();
        int frameNumber = runtime.Clock.FrameCount;
        frame.Camera = camera;
        frame.Target = camera.targetTexture;
        frame.TargetWidth = camera.TargetWidth;
        frame.TargetHeight = camera.TargetHeight;
        Vector4 rect = camera.rect;
        frame.ViewportX = (int)MathF.Round(Mathf.Clamp01(rect.X) * frame.TargetWidth);
        frame.ViewportY = (int)MathF.Round(Mathf.Clamp01(rect.Y) * frame.TargetHeight);
        frame.ViewportWidth = Math.Max(1, (int)MathF.Round(Mathf.Clamp01(rect.Z) * frame.TargetWidth));
        frame.ViewportHeight = Math.Max(1, (int)MathF.Round(Mathf.Clamp01(rect.W) * frame.TargetHeight));
        frame.View = RightHandedFrame.View(camera);
        frame.Projection = RightHandedFrame.Projection(camera);
        frame.CameraPosition = camera.transform.position;
        frame.FrameNumber = frameNumber;
        frame.Ambient = runtime.RenderSettings.AmbientLight;

        var volume = new ViewVolume(camera);
        int mask = camera.cullingMask;
        // Room for everything at once, so a frame that sees more than the last makes no garbage.
        frame.Visible.EnsureCapacity(renderers.Capacity);
        if (drawn)
        {
            int most = renderers.Count + staticBatches.BatchList.Count;
            frame.Opaque.EnsureCapacity(most);
            frame.Transparent.EnsureCapacity(most);
            frame.ShadowCasters.EnsureCapacity(most);
        }

        // What the camera sees.
        for (int index = 0; index < renderers.Count; index++)
        {
            Renderer renderer = renderers[index];
            if ((mask & (1 << renderer.gameObject.layer)) == 0) continue;
            if (!renderer.TryGetWorldBounds(out Bounds bounds) || !volume.Sees(bounds)) continue;
            frame.Visible.Add(renderer);
        }

        // The hooks, before anything of this camera is drawn.
        Camera? outer = CurrentCamera;
        for (int index = 0; index < frame.Visible.Count; index++)
        {
            CurrentCamera = camera;
            runtime.Objects.DispatchWillRender(frame.Visible[index].gameObject);
        }
        CurrentCamera = outer;

        for (int index = 0; index < frame.Visible.Count; index++)
        {
            Renderer renderer = frame.Visible[index];
            if (!renderer.isActiveAndEnabled) continue;
            renderer.lastDrawnFrame = frameNumber;
            if (drawn) AddDraws(frame, renderer);
        }
        if (!drawn) return;
        List<StaticBatches.Batch> batches = staticBatches.BatchList;
        for (int index = 0; index < batches.Count; index++)
        {
            StaticBatches.Batch batch = batches[index];
            if ((mask & (1 << batch.Layer)) == 0 || !volume.Sees(batch.Bounds)) continue;
            frame.Opaque.Add(BatchDraw(batch, frame.CameraPosition));
        }
        frame.Opaque.Sort(OpaqueComparer);
        frame.Transparent.Sort(TransparentComparer);

        ChooseLights(frame, volume);
        if (frame.ShadowLight != null) CollectShadowCasters(frame, frame.ShadowLight);
    }

    private void AddDraws(CameraFrame frame, Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer meshRenderer:
            {
                if (meshRenderer.InBatch) return;
                Mesh mesh = meshRenderer.Mesh!;
                Matrix4x4 world = renderer.transform.localToWorldMatrix;
                foreach (Material? slot in renderer.MaterialSlots)
                {
                    Material material = slot ?? MissingMaterial;
                    Add(frame, Draw(renderer, mesh, material, material.mainTexture, Color.white, world, frame.CameraPosition));
                }
                break;
            }
            case SpriteRenderer spriteRenderer:
            {
                Material material = renderer.sharedMaterial ?? MissingMaterial;
                DrawItem item = Draw(renderer, spriteRenderer.sprite!.Quad, material, spriteRenderer.sprite.texture, spriteRenderer.color,
                    spriteRenderer.DrawMatrix, frame.CameraPosition);
                item.DoubleSided = true;
                Add(frame, item);
                break;
            }
            case LineRenderer lineRenderer:
            {
                Material material = renderer.sharedMaterial ?? MissingMaterial;
                DrawItem item = Draw(renderer, lineRenderer.BuildRibbon(frame.CameraPosition), material, material.mainTexture, Color.white,
                    Matrix4x4.Identity, frame.CameraPosition);
                item.DoubleSided = true;
                Add(frame, item);
                break;
            }
            case TextMesh textMesh:
            {
                Material material = renderer.sharedMaterial ?? DefaultSpriteMaterial;
                DrawItem item = Draw(renderer, null, material, null, textMesh.color, renderer.transform.localToWorldMatrix, frame.CameraPosition);
                item.DoubleSided = true;
                Add(frame, item);
                break;
            }
        }
    }

    private static void Add(CameraFrame frame, in DrawItem item)
    {
        if (item.Material.IsTransparent) frame.Transparent.Add(item);
        else frame.Opaque.Add(item);
    }

    private static DrawItem Draw(Renderer renderer, Mesh? mesh, Material material, Texture? texture, Color tint, in Matrix4x4 world, Vector3 viewer) => new()
    {
        Renderer = renderer,
        Mesh = mesh,
        Material = material,
        Texture = texture,
        Tint = tint,
        LocalToWorld = world,
        Distance = Vector3.Distance(viewer, world.Translation),
        DoubleSided = !material.shader.cullsBackFaces,
        ReceiveShadows = renderer.receiveShadows,
        SortingLayer = renderer.SortingLayerPlace,
        SortingOrder = renderer.sortingOrder,
        Queue = material.renderQueue,
    };

    private static DrawItem BatchDraw(StaticBatches.Batch batch, Vector3 viewer) => new()
    {
        Mesh = batch.Mesh,
        Material = batch.Material,
        Texture = batch.Material.mainTexture,
        Tint = Color.white,
        LocalToWorld = Matrix4x4.Identity,
        Distance = Vector3.Distance(viewer, batch.Bounds.center),
        DoubleSided = !batch.Material.shader.cullsBackFaces,
        ReceiveShadows = batch.ReceiveShadows,
        Queue = batch.Material.renderQueue,
    };

    /// <summary>The lights that reach the view, the shadowed spot light first, at most <see cref="CameraFrame.MaximumLights"/>.</summary>
    private void ChooseLights(CameraFrame frame, in ViewVolume volume)
    {
        if (runtime.RenderSettings.ShadowsEnabled)
        {
            for (int index = 0; index < lights.Count; index++)
            {
                Light light = lights[index];
                if (light.type != LightType.Spot || light.shadows == LightShadows.None || !Shines(light) || !Reaches(light, volume)) continue;
                frame.ShadowLight = light;
                frame.Lights.Add(light);
                break;
            }
        }
        for (int index = 0; index < lights.Count && frame.Lights.Count < CameraFrame.MaximumLights; index++)
        {
            Light light = lights[index];
            if (light == frame.ShadowLight || !Shines(light) || !Reaches(light, volume)) continue;
            frame.Lights.Add(light);
        }
    }

    private static bool Shines(Light light) => light.intensity > 0f && light.range > 0f && (light.color.r > 0f || light.color.g > 0f || light.color.b > 0f);

    private static bool Reaches(Light light, in ViewVolume volume) => volume.SeesSphere(light.transform.position, light.range);

    /// <summary>Opaque things within the shadowed light's reach that cast shadows, seen or not.</summary>
    private void CollectShadowCasters(CameraFrame frame, Light light)
    {
        Vector3 origin = light.transform.position;
        float reach = light.range;
        List<StaticBatches.Batch> batches = staticBatches.BatchList;
        for (int index = 0; index < batches.Count; index++)
        {
            if (batches[index].CastShadows) frame.ShadowCasters.Add(BatchDraw(batches[index], origin));
        }
        for (int index = 0; index < renderers.Count; index++)
        {
            if (renderers[index] is not MeshRenderer { castShadows: true, InBatch: false } renderer) continue;
            if (!renderer.TryGetWorldBounds(out Bounds bounds)) continue;
            if (Vector3.Distance(bounds.center, origin) > reach + bounds.extents.Length()) continue;
            Matrix4x4 world = renderer.transform.localToWorldMatrix;
            foreach (Material? slot in renderer.MaterialSlots)
            {
                if (slot == null || slot.IsTransparent) continue;
                frame.ShadowCasters.Add(Draw(renderer, renderer.Mesh, slot, null, Color.white, world, origin));
                break;
            }
        }
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b)
        {
            int targets = (b!.targetTexture != null).CompareTo(a!.targetTexture != null);
            if (targets != 0) return targets;
            int depth = a.depth.CompareTo(b.depth);
            return depth != 0 ? depth : a.registryIndex.CompareTo(b.registryIndex);
        }
    }

    private sealed class OpaqueOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int queue = a.Queue.CompareTo(b.Queue);
            return queue != 0 ? queue : a.Distance.CompareTo(b.Distance);
        }
    }

    private sealed class TransparentOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int layer = a.SortingLayer.CompareTo(b.SortingLayer);
            if (layer != 0) return layer;
            int order = a.SortingOrder.CompareTo(b.SortingOrder);
            if (order != 0) return order;
            int queue = a.Queue.CompareTo(b.Queue);
            return queue != 0 ? queue : b.Distance.CompareTo(a.Distance);
        }
    }
}
