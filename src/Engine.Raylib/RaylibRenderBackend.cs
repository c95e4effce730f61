using System.Numerics;
using Nightward.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Nightward.Engine.Color;
using EngineLight = Nightward.Engine.Rendering.Light;
using EngineTexture = Nightward.Engine.Rendering.Texture;
using EngineTexture2D = Nightward.Engine.Rendering.Texture2D;
using EngineRenderTexture = Nightward.Engine.Rendering.RenderTexture;
using EngineBlendMode = Nightward.Engine.Rendering.BlendMode;
using EngineMesh = Nightward.Engine.Rendering.Mesh;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Draws the renderer's camera frames with our GLSL shaders: lit surfaces with per-pixel spot and
/// point lights and the player light's shadow map, unlit and see-through surfaces, 3D text, and
/// full-texture passes. Needs the window's graphics context; one per window.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int ShadowTextureSlot = 5;
    private const int FramesKeptUnused = 120;

    // Lit programs by variant, each made when first drawn: [textured, shadow: none, hard, soft, lights
    // that reach the draw, how many of those are spots]. A program per light count, since the software
    // rasteriser pays for a loop over lights by a count it cannot see at compile time even on pixels no
    // light reaches; and per spot count, since a point light needs no cone (the spots come first).
    private readonly ShaderProgram?[,,,] litPrograms = new ShaderProgram?[2, 3, CameraFrame.MaximumLights + 1, CameraFrame.MaximumLights + 1];
    // What each lit program was given last: the camera pass and its lights, one bit per light of the pass.
    private readonly long[,,,] litProgramLights = new long[2, 3, CameraFrame.MaximumLights + 1, CameraFrame.MaximumLights + 1];
    private readonly ShaderProgram unlit;
    private readonly ShaderProgram depth;
    private readonly ShaderProgram copy;
    private readonly ShaderProgram[] lightDistance = new ShaderProgram[5];
    // Light beams: without and with the shadowed light's shadow.
    private readonly ShaderProgram[] beamPrograms = new ShaderProgram[2];
    private readonly ShadowMap shadowMap;
    private readonly TextMeshLayout text;
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = new();
    private readonly List<EngineMesh> unusedMeshes = new();
    private readonly Func<EngineMesh, GpuMesh> upload;
    private readonly RaylibTexture white;
    private readonly Vector4[] lightPositions = new Vector4[CameraFrame.MaximumLights];
    private readonly Vector4[] lightDirections = new Vector4[CameraFrame.MaximumLights];
    private readonly Vector4[] lightColors = new Vector4[CameraFrame.MaximumLights];
    private readonly Vector4[] lightCones = new Vector4[CameraFrame.MaximumLights];
    private readonly LightReach[] lightReaches = new LightReach[CameraFrame.MaximumLights];
    private readonly Vector4[] drawLightPositions = new Vector4[CameraFrame.MaximumLights];
    private readonly Vector4[] drawLightDirections = new Vector4[CameraFrame.MaximumLights];
    private readonly Vector4[] drawLightColors = new Vector4[CameraFrame.MaximumLights];
    private readonly Vector4[] drawLightCones = new Vector4[CameraFrame.MaximumLights];
    private readonly Dictionary<EngineMesh, BatchPieces> batchPieces = new();
    private readonly List<EngineMesh> unusedBatches = new();
    // The opaque draws that read the shadow map, drawn after the others so a fresh map has time to be filled.
    private readonly List<DrawItem> drawsReadingShadow = new();
    private int lightCount;
    // One bit for each spot light of the pass: they are placed before the point lights.
    private int spotLights;
    private int pass;
    private Matrix4x4 batchToClip;
    private int frameNumber;
    private int lastSweep;
    private bool shadowActive;

    private sealed class NativeTexture
    {
        public RaylibTexture Texture;
        public int Version;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    private sealed class NativeTarget
    {
        public RenderTexture2D Target;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    public RaylibRenderBackend()
    {
        unlit = ShaderProgram.Load("mesh.vs", "unlit.fs", "TEXTURED");
        depth = ShaderProgram.Load("mesh.vs", "depth.fs");
        copy = ShaderProgram.Load("blit.vs", "copy.fs");
        for (int pass = 0; pass < lightDistance.Length; pass++) lightDistance[pass] = ShaderProgram.Load("blit.vs", $"light-distance-{pass}.fs");
        beamPrograms[0] = ShaderProgram.Load("beam.vs", "beam.fs");
        beamPrograms[1] = ShaderProgram.Load("beam.vs", "beam.fs", "SHADOWED");
        shadowMap = new ShadowMap();
        text = new TextMeshLayout(GetFontDefault(), problem => Console.Error.WriteLine(problem));
        upload = Upload;
        white = new RaylibTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (ShaderProgram program in beamPrograms) program.Set("shadowMap", ShadowTextureSlot);
    }

    private IEnumerable<ShaderProgram> LitPrograms => litPrograms.Cast<ShaderProgram?>().OfType<ShaderProgram>().Concat(beamPrograms);

    private ShaderProgram LitProgram(int textured, int shadow, int lights, int spots)
    {
        ShaderProgram? program = litPrograms[textured, shadow, lights, spots];
        if (program != null) return program;
        var defines = new List<string> { $"LIGHT_COUNT {lights}", $"SPOT_COUNT {spots}" };
        if (textured == 1) defines.Add("TEXTURED");
        if (shadow > 0) defines.Add("SHADOWED");
        if (shadow == 2) defines.Add("SOFT");
        program = ShaderProgram.Load("mesh.vs", "lit.fs", string.Join("\n#define ", defines));
        program.Set("shadowMap", ShadowTextureSlot);
        program.Set("shadowTexel", 1f / ShadowMap.Size);
        litPrograms[textured, shadow, lights, spots] = program;
        litProgramLights[textured, shadow, lights, spots] = -1;
        return program;
    }

    /// <summary>
    /// Makes one lit program that no draw has asked for yet, fewest lights first; false once all are
    /// made. A host calls it when a frame has time to spare (the title waiting on its frame rate),
    /// so that a stage's first frame finds its programs made.
    /// </summary>
    public bool PrepareOneProgram()
    {
        for (int lights = 0; lights <= CameraFrame.MaximumLights; lights++)
        {
            for (int shadow = 0; shadow < 3; shadow++)
            {
                // A shadowed program's first light is the shadowed spot; a stage's other lights are
                // lamps, and without shadows the player's spot may be among them.
                if (shadow > 0 && lights == 0) continue;
                for (int spots = shadow > 0 ? 1 : 0; spots <= Math.Min(1, lights); spots++)
                {
                    for (int textured = 0; textured < 2; textured++)
                    {
                        if (litPrograms[textured, shadow, lights, spots] != null) continue;
                        LitProgram(textured, shadow, lights, spots);
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>Draw calls made since the last <see cref="ResetCounters"/> (meshes, not counting the shadow pass).</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>Set while the widgets cover the whole screen with opaque colour: the cameras that draw to the screen are skipped, their pictures unseen.</summary>
    public bool SceneHidden { get; set; }

    public void RenderCamera(CameraFrame frame)
    {
        frameNumber = frame.FrameNumber;
        pass++;
        // A camera that only clears depth and sees nothing would change no pixel: every camera
        // clears before it draws, so the depth it leaves is never read. Nor would one drawing to
        // a screen the widgets hide (the black before a stage fades in).
        if ((frame.Camera.clearDepthOnly && frame.Opaque.Count == 0 && frame.Transparent.Count == 0) || (SceneHidden && frame.Target == null))
        {
            Sweep();
            return;
        }
        shadowActive = frame.ShadowLight != null;
        if (shadowActive) shadowMap.Render(frame.ShadowLight!, frame.ShadowCasters, frame.FrameNumber, upload, depth);

        if (frame.Target != null) BeginTextureMode(Target(frame.Target).Target);
        int glY = frame.TargetHeight - (frame.ViewportY + frame.ViewportHeight);
        Rlgl.Viewport(frame.ViewportX, glY, frame.ViewportWidth, frame.ViewportHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(frame.ViewportX, glY, frame.ViewportWidth, frame.ViewportHeight);
        if (frame.Camera.clearDepthOnly) ScreenClear.DepthOnly();
        else ScreenClear.ColorAndDepth(ToRaylib(frame.Camera.backgroundColor));
        Rlgl.DisableScissorTest();

        BeginView(frame.View, frame.Projection);
        SetLights(frame);
        batchToClip = RightHandedFrame.Model(Matrix4x4.Identity) * frame.View * frame.Projection;
        // Opaque surfaces replace what is under them: without blending the rasteriser never reads the picture back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // What does not read the shadow map goes first: a map drawn this frame is still being
        // filled by the rasteriser's threads, and the first draw that reads it waits for them.
        DrawOpaque(frame);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (DrawItem item in frame.Transparent) Draw(item, frame);
        GpuMesh.EndDraws();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        EndMode3D();

        if (frame.Target != null) EndTextureMode();
        else Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Sweep();
    }

    /// <summary>Starts 3D drawing with our own view and projection (row vectors, library frame).</summary>
    internal static void BeginView(in Matrix4x4 view, in Matrix4x4 projection)
    {
        BeginMode3D(new Camera3D(new Vector3(0, 0, 1), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibMatrices.ToRaylib(view));
    }

    /// <summary>The pass's lights, ready to hand each lit draw those that reach it; the beams' shadow.</summary>
    private void SetLights(CameraFrame frame)
    {
        int count = Math.Min(frame.Lights.Count, CameraFrame.MaximumLights);
        lightCount = count;
        spotLights = 0;
        // The spots in their order, then the point lights: the shadowed light, a spot and the pass's first, keeps its place.
        int placed = 0;
        for (int round = 0; round < 2; round++)
        {
            for (int index = 0; index < count; index++)
            {
                EngineLight light = frame.Lights[index];
                if ((light.type == LightType.Spot) == (round == 0)) Place(light, placed++);
            }
        }
        for (int shadow = 0; shadow < beamPrograms.Length; shadow++) SetShadow(beamPrograms[shadow], frame);
        if (shadowActive)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>The light's values for the shaders, at its place in the pass.</summary>
    private void Place(EngineLight light, int index)
    {
        Vector3 position = RightHandedFrame.Point(light.transform.position);
        Vector3 direction = RightHandedFrame.Direction(light.transform.forward);
        float halfAngle = Math.Clamp(light.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
        float edge = MathF.Cos(halfAngle), full = MathF.Cos(halfAngle * 0.7f);
        lightPositions[index] = new Vector4(position, 1f / (light.range * light.range));
        lightDirections[index] = new Vector4(direction, 0f);
        lightColors[index] = new Vector4(light.color.r * light.intensity, light.color.g * light.intensity, light.color.b * light.intensity, 1f);
        lightCones[index] = light.type == LightType.Spot ? new Vector4(edge, 1f / MathF.Max(1e-4f, full - edge), 0f, 0f) : new Vector4(-2f, 1f, 0f, 0f);
        lightReaches[index] = LightReach.Of(light);
        if (light.type == LightType.Spot) spotLights |= 1 << index;
    }

    /// <summary>One bit for each light of the pass whose light can fall inside the box.</summary>
    private int LightsReaching(in Nightward.Engine.Rendering.Bounds bounds)
    {
        int reaching = 0;
        for (int index = 0; index < lightCount; index++)
        {
            if (lightReaches[index].Reaches(bounds)) reaching |= 1 << index;
        }
        return reaching;
    }

    /// <summary>The lit program for a draw that the lights of <paramref name="reaching"/> reach, given those lights (the shadowed one first).</summary>
    private ShaderProgram LitProgram(int textured, int shadow, int reaching, CameraFrame frame)
    {
        int count = BitOperations.PopCount((uint)reaching);
        int spots = BitOperations.PopCount((uint)(reaching & spotLights));
        ShaderProgram program = LitProgram(textured, shadow, count, spots);
        long given = litProgramLights[textured, shadow, count, spots];
        long wanted = (long)pass << 16 | (uint)reaching;
        if (given == wanted) return program;
        if (given >> 16 != pass)
        {
            EngineColor ambient = frame.Ambient;
            program.Set("ambient", new Vector3(ambient.r, ambient.g, ambient.b));
            SetShadow(program, frame);
        }
        litProgramLights[textured, shadow, count, spots] = wanted;
        int at = 0;
        for (int index = 0; index < lightCount; index++)
        {
            if ((reaching & (1 << index)) == 0) continue;
            drawLightPositions[at] = lightPositions[index];
            drawLightDirections[at] = lightDirections[index];
            drawLightColors[at] = lightColors[index];
            drawLightCones[at] = lightCones[index];
            at++;
        }
        program.Set("lightPosition", drawLightPositions, at);
        program.Set("lightDirection", drawLightDirections, at);
        program.Set("lightColor", drawLightColors, at);
        program.Set("lightCone", drawLightCones, at);
        return program;
    }

    private void SetShadow(ShaderProgram program, CameraFrame frame)
    {
        if (!shadowActive) return;
        EngineLight shadowed = frame.ShadowLight!;
        program.Set("lightViewProjection", shadowMap.ViewProjection);
        float near = shadowMap.Near, far = shadowMap.Far;
        program.Set("shadowDepthScale", 0.5f * (far + near) / (far - near) + 0.5f);
        program.Set("shadowDepthOffset", -far * near / (far - near));
        program.Set("shadowStrength", Mathf.Clamp01(shadowed.shadowStrength));
    }

    /// <summary>The pass's opaque draws, those that read the shadow map kept for last, in their order.</summary>
    private void DrawOpaque(CameraFrame frame)
    {
        drawsReadingShadow.Clear();
        foreach (DrawItem item in frame.Opaque)
        {
            if (item.Renderer == null && item.Mesh != null && BatchPieces.Worth(item.Mesh)) DrawPieces(item, frame);
            else Draw(item, frame, laterIfReadingShadow: true);
        }
        foreach (DrawItem item in drawsReadingShadow) Draw(item, frame);
    }

    /// <summary>Draws the item; with <paramref name="laterIfReadingShadow"/>, one that reads the shadow map is kept for <see cref="DrawOpaque"/>'s end instead.</summary>
    private void Draw(in DrawItem item, CameraFrame frame, bool laterIfReadingShadow = false)
    {
        Nightward.Engine.Rendering.Material material = item.Material;
        EngineMesh? mesh = item.Mesh;
        Matrix4x4 world = item.LocalToWorld;
        RaylibTexture texture;
        if (mesh == null && item.Renderer is TextMesh textMesh)
        {
            mesh = text.MeshFor(textMesh, frameNumber, out texture);
            if (textMesh.faceCamera)
            {
                world = Matrix4x4.CreateScale(textMesh.transform.lossyScale) * Matrix4x4.CreateFromQuaternion(frame.Camera.transform.rotation)
                    * Matrix4x4.CreateTranslation(textMesh.transform.position);
            }
        }
        else
        {
            texture = Resolve(item.Texture ?? material.mainTexture);
        }
        if (mesh == null) return;
        bool lit = material.shader.kind == ShaderKind.Lit;
        int reaching = lit ? LightsReaching(mesh.bounds.Transformed(world)) : 0;
        // The shadowed light is the pass's first; where it does not reach, neither does its shadow.
        bool readsShadow = lit && shadowActive && item.ReceiveShadows && (reaching & 1) != 0;
        if (readsShadow && laterIfReadingShadow)
        {
            drawsReadingShadow.Add(item);
            return;
        }
        // A round shape small in the picture is drawn as a coarser copy; its lights are still those of the whole shape.
        EngineMesh drawn = mesh.DetailLevels?.For(world, batchToClip, frame.Projection.M22, frame.ViewportHeight) ?? mesh;
        GpuMesh gpu = Upload(drawn);
        if (gpu.IsEmpty) return;

        bool plain = texture.Id == white.Id && !mesh.HasColors;
        ShaderProgram program;
        if (lit)
        {
            int shadow = !readsShadow ? 0 : frame.ShadowLight!.shadows == LightShadows.Soft ? 2 : 1;
            program = LitProgram(plain ? 0 : 1, shadow, reaching, frame);
        }
        else
        {
            program = material.shader.kind == ShaderKind.LightBeam ? beamPrograms[shadowActive ? 1 : 0] : unlit;
        }
        if (material.shader.kind == ShaderKind.LightBeam)
        {
            foreach (KeyValuePair<string, float> property in material.FloatTable) program.Set(property.Key, property.Value);
        }
        ref Raylib_cs.Material native = ref program.Material;
        native.Maps[0].Texture = texture;
        native.Maps[0].Color = ToRaylib(material.color * item.Tint);
        program.Set("textureTransform", new Vector4(material.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y));

        if (material.shader.blend != EngineBlendMode.Opaque)
            Rlgl.SetBlendMode(material.shader.blend == EngineBlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        if (item.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(world.GetDeterminant() < 0f ? 0 : 1);
        }
        gpu.Draw(program, texture.Id, native.Maps[0].Color, RaylibMatrices.ToRaylib(RightHandedFrame.Model(world)));
        DrawCalls++;
    }

    /// <summary>A large batch drawn as its pieces in view, each with the lights that reach it.</summary>
    private void DrawPieces(in DrawItem item, CameraFrame frame)
    {
        EngineMesh mesh = item.Mesh!;
        if (!batchPieces.TryGetValue(mesh, out BatchPieces? cut) || cut.SourceVersion != mesh.version) batchPieces[mesh] = cut = BatchPieces.Cut(mesh);
        cut.LastUsedFrame = frameNumber;
        DrawItem piece = item;
        foreach (BatchPieces.Piece part in cut.Pieces)
        {
            if (!ClipSpace.Sees(part.Bounds, batchToClip)) continue;
            piece.Mesh = part.Mesh;
            Draw(piece, frame, laterIfReadingShadow: true);
        }
    }

    private GpuMesh Upload(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? gpu)) meshes[mesh] = gpu = new GpuMesh();
        gpu.Update(mesh);
        gpu.LastUsedFrame = frameNumber;
        return gpu;
    }

    /// <summary>Every few seconds, frees the card's copies of meshes nobody drew for a while.</summary>
    private void Sweep()
    {
        if (frameNumber - lastSweep < FramesKeptUnused) return;
        lastSweep = frameNumber;
        unusedMeshes.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (frameNumber - gpu.LastUsedFrame > FramesKeptUnused) unusedMeshes.Add(mesh);
        }
        foreach (EngineMesh mesh in unusedMeshes)
        {
            meshes[mesh].Dispose();
            meshes.Remove(mesh);
        }
        text.Forget(frameNumber, FramesKeptUnused);
        unusedBatches.Clear();
        foreach (var (mesh, cut) in batchPieces)
        {
            if (frameNumber - cut.LastUsedFrame > FramesKeptUnused) unusedBatches.Add(mesh);
        }
        foreach (EngineMesh mesh in unusedBatches) batchPieces.Remove(mesh);
    }

    // Textures.

    private RaylibTexture Resolve(EngineTexture? texture)
    {
        switch (texture)
        {
            case null:
                return white;
            case EngineRenderTexture renderTexture:
            {
                NativeTarget target = Target(renderTexture);
                ApplySampling(target.Target.Texture, renderTexture, ref target.Filter, ref target.Wrap);
                return target.Target.Texture;
            }
            case EngineTexture2D picture:
            {
                NativeTexture native = Picture(picture);
                ApplySampling(native.Texture, picture, ref native.Filter, ref native.Wrap);
                return native.Texture;
            }
            default:
                return white;
        }
    }

    private static void ApplySampling(RaylibTexture native, EngineTexture texture, ref FilterMode filter, ref TextureWrapMode wrap)
    {
        if (filter != texture.filterMode)
        {
            filter = texture.filterMode;
            SetTextureFilter(native, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (wrap != texture.wrapMode)
        {
            wrap = texture.wrapMode;
            SetTextureWrap(native, wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    private NativeTarget Target(EngineRenderTexture texture)
    {
        if (texture.NativeHandle is NativeTarget existing) return existing;
        RenderTexture2D made = LoadRenderTexture(texture.width, texture.height);
        if (!IsRenderTextureValid(made)) throw new InvalidOperationException($"The graphics driver could not make {texture}.");
        var target = new NativeTarget { Target = made };
        texture.NativeHandle = target;
        texture.NativeOwner = this;
        return target;
    }

    private NativeTexture Picture(EngineTexture2D texture)
    {
        if (texture.NativeHandle is NativeTexture existing)
        {
            if (existing.Version != texture.version && texture.SourceFile == null)
            {
                fixed (byte* pixels = texture.Pixels) UpdateTexture(existing.Texture, pixels);
                existing.Version = texture.version;
            }
            return existing;
        }
        RaylibTexture made;
        if (texture.SourceFile != null)
        {
            Image image = LoadImage(texture.SourceFile);
            if (image.Width == 0) throw new InvalidOperationException($"Could not read the picture '{texture.SourceFile}'.");
            // Our textures start at the bottom row, as the meshes' texture coordinates expect.
            ImageFlipVertical(ref image);
            made = LoadTextureFromImage(image);
            UnloadImage(image);
        }
        else
        {
            fixed (byte* pixels = texture.Pixels)
            {
                uint id = Rlgl.LoadTexture(pixels, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
                made = new RaylibTexture { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        var native = new NativeTexture { Texture = made, Version = texture.version };
        texture.NativeHandle = native;
        texture.NativeOwner = this;
        return native;
    }

    public void ReleaseTexture(EngineTexture texture)
    {
        switch (texture.NativeHandle)
        {
            case NativeTarget target:
                UnloadRenderTexture(target.Target);
                break;
            case NativeTexture picture:
                UnloadTexture(picture.Texture);
                break;
        }
    }

    // Full-texture passes.

    public void Blit(EngineTexture source, EngineRenderTexture? destination, Nightward.Engine.Rendering.Material? material, int pass)
    {
        RaylibTexture input = Resolve(source);
        ShaderProgram program = material?.shader.kind == ShaderKind.LightDistance ? lightDistance[pass] : copy;
        Rlgl.DrawRenderBatchActive();
        if (destination != null) BeginTextureMode(Target(destination).Target);
        int width = destination?.width ?? GetRenderWidth();
        int height = destination?.height ?? GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        BeginShaderMode(program.Shader);
        if (material != null)
        {
            foreach (KeyValuePair<string, float> property in material.FloatTable) program.Set(property.Key, property.Value);
        }
        program.Set("_MainTex_TexelSize", new Vector4(1f / input.Width, 1f / input.Height, input.Width, input.Height));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Passes replace what the target held, alpha and all.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        Rlgl.SetTexture(input.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(1f, -1f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        EndShaderMode();
        if (destination != null) EndTextureMode();
        else Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    // Debug view.

    /// <summary>Draws the lines over the picture of the camera, through everything.</summary>
    public void DrawDebugLines(Camera camera, ReadOnlySpan<DebugLine> lines)
    {
        if (lines.IsEmpty) return;
        BeginView(RightHandedFrame.View(camera), RightHandedFrame.Projection(camera));
        Rlgl.DisableDepthTest();
        foreach (DebugLine line in lines) DrawLine3D(RightHandedFrame.Point(line.From), RightHandedFrame.Point(line.To), ToRaylib(line.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        EndMode3D();
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor color) =>
        new((byte)MathF.Round(Mathf.Clamp01(color.r) * 255f), (byte)MathF.Round(Mathf.Clamp01(color.g) * 255f),
            (byte)MathF.Round(Mathf.Clamp01(color.b) * 255f), (byte)MathF.Round(Mathf.Clamp01(color.a) * 255f));

    public void Dispose()
    {
        foreach (GpuMesh gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
        shadowMap.Dispose();
        text.Dispose();
        foreach (ShaderProgram program in LitPrograms) program.Dispose();
        unlit.Dispose();
        depth.Dispose();
        copy.Dispose();
        foreach (ShaderProgram program in lightDistance) program.Dispose();
    }
}
