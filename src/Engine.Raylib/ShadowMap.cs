using System.Numerics;
using Nightward.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Nightward.Engine.Rendering.Mesh;
using Texture2D = Raylib_cs.Texture2D;
using EngineLight = Nightward.Engine.Rendering.Light;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Depths seen from the shadowed spot light, drawn into a depth-only target when the light or a
/// caster has moved. The lit shader compares each pixel's distance from the light with what the light saw.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 512;

    private readonly RenderTexture2D target;
    private int renderedFrame = -1;
    private EngineLight? renderedLight;
    private bool drawnOnce;
    private Matrix4x4 drawnView, drawnProjection;
    private readonly List<(Mesh? mesh, int version, Matrix4x4 world)> drawnCasters = new();
    private readonly List<DrawItem> castersInView = new();

    public ShadowMap()
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) throw new InvalidOperationException("The graphics driver gave no framebuffer for the shadow map.");
        Rlgl.EnableFramebuffer(framebuffer);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("The shadow map's depth-only framebuffer is not complete on this graphics driver.");
        target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    public uint DepthTexture => target.Depth.Id;
    public Matrix4x4 ViewProjection { get; private set; }
    public float Near { get; private set; }
    public float Far { get; private set; }

    /// <summary>Draws the depths of the casters the light sees, unless the map already holds them: drawn
    /// this frame, or drawn before from the same place of the light and of every caster it sees.
    /// A caster outside the light's view leaves no mark in the map, so one moving there (the
    /// player's own body behind the torch) draws nothing again.</summary>
    public void Render(EngineLight light, List<DrawItem> casters, int frame, Func<Mesh, GpuMesh> upload, ShaderProgram depthProgram)
    {
        if (frame == renderedFrame && light == renderedLight) return;
        renderedFrame = frame;
        renderedLight = light;
        Matrix4x4 view = RightHandedFrame.View(light.transform.position, light.transform.rotation);
        Matrix4x4 projection = RightHandedFrame.SpotShadowProjection(light);
        Matrix4x4 viewProjection = view * projection;
        castersInView.Clear();
        foreach (DrawItem caster in casters)
        {
            if (caster.Mesh != null && ClipSpace.Sees(caster.Mesh.bounds, RightHandedFrame.Model(caster.LocalToWorld) * viewProjection)) castersInView.Add(caster);
        }
        casters = castersInView;
        if (SameAsDrawn(view, projection, casters)) return;
        Near = RightHandedFrame.SpotShadowNear(light);
        Far = light.range;
        ViewProjection = viewProjection;

        BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        RaylibRenderBackend.BeginView(view, projection);
        Rlgl.DisableColorBlend();
        // Back faces only: the lit front faces then sit in front of their own depth.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        // The map's own pixels decide how coarse a round caster may be.
        Matrix4x4 worldToMap = RightHandedFrame.Model(Matrix4x4.Identity) * viewProjection;
        foreach (DrawItem caster in casters)
        {
            if (caster.Mesh == null) continue;
            GpuMesh gpu = upload(caster.Mesh.DetailLevels?.For(caster.LocalToWorld, worldToMap, projection.M22, Size) ?? caster.Mesh);
            if (gpu.IsEmpty) continue;
            Matrix4x4 model = RightHandedFrame.Model(caster.LocalToWorld);
            Rlgl.SetCullFace(caster.LocalToWorld.GetDeterminant() < 0f ? 1 : 0);
            gpu.Draw(depthProgram, depthProgram.Material.Maps[0].Texture.Id, depthProgram.Material.Maps[0].Color, RaylibMatrices.ToRaylib(model));
        }
        GpuMesh.EndDraws();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        EndMode3D();
        EndTextureMode();
    }

    /// <summary>True when the light looks from where it looked and every caster stands as it stood; remembers this view and these casters.</summary>
    private bool SameAsDrawn(in Matrix4x4 view, in Matrix4x4 projection, List<DrawItem> casters)
    {
        bool same = drawnOnce && Settled(view, drawnView) && projection == drawnProjection && casters.Count == drawnCasters.Count;
        for (int index = 0; same && index < casters.Count; index++)
        {
            DrawItem caster = casters[index];
            var (mesh, version, world) = drawnCasters[index];
            same = caster.Mesh == mesh && (mesh == null || mesh.version == version) && caster.LocalToWorld == world;
        }
        if (same) return true;
        drawnOnce = true;
        drawnView = view;
        drawnProjection = projection;
        drawnCasters.Clear();
        foreach (DrawItem caster in casters) drawnCasters.Add((caster.Mesh, caster.Mesh?.version ?? 0, caster.LocalToWorld));
        return false;
    }

    /// <summary>A light that has settled to within a tenth of a millimetre (a two-hundredth of a map
    /// pixel at the light's reach) sees the same map: the player coming to rest creeps for seconds.</summary>
    private static bool Settled(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float Tolerance = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < Tolerance && MathF.Abs(a.M12 - b.M12) < Tolerance && MathF.Abs(a.M13 - b.M13) < Tolerance
            && MathF.Abs(a.M21 - b.M21) < Tolerance && MathF.Abs(a.M22 - b.M22) < Tolerance && MathF.Abs(a.M23 - b.M23) < Tolerance
            && MathF.Abs(a.M31 - b.M31) < Tolerance && MathF.Abs(a.M32 - b.M32) < Tolerance && MathF.Abs(a.M33 - b.M33) < Tolerance
            && MathF.Abs(a.M41 - b.M41) < Tolerance && MathF.Abs(a.M42 - b.M42) < Tolerance && MathF.Abs(a.M43 - b.M43) < Tolerance;
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
