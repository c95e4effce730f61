/*
 * Steps a ShadowPlane through real engine frames on a render backend that records, and checks the
 * recorded blits, camera draws and releases. Tests that run frames add a main camera, build the
 * plane with AddPlane, advance the game, then read the backend's lists. Temporary textures are
 * told apart only by the size in their names, and the pool's counters show whether they were
 * returned and reused.
 */
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>The shadow plane's chain of passes: which textures, in which order, and what is kept.</summary>
public sealed class ShadowPlaneTests : IDisposable
{
    private const int PlaneLayer = TestLayers.Floor;

    private readonly TestGame game = new();
    private readonly RecordingRenderBackend backend = new();

    /// <summary>
    /// The recording backend has to be in place before a test builds its plane or runs a frame,
    /// since the assertions read what it collected.
    /// </summary>
    public ShadowPlaneTests() => game.Runtime.Rendering.Backend = backend;

    public void Dispose() => game.Dispose();

    private static Camera AddCamera(string name, float depth = 0f, int cullingMask = LayerMask.AllLayers, bool enabled = true)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.position = new Vector3(0, 0, -10);
        Camera camera = gameObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 10f;
        camera.depth = depth;
        camera.cullingMask = cullingMask;
        camera.enabled = enabled;
        return camera;
    }

    /// <summary>
    /// Builds the plane on an inactive object and switches it on last, so the component becomes
    /// active with its camera, shader and size already set.
    /// </summary>
    private ShadowPlane AddPlane(int size)
    {
        // Clearing bit 8 leaves the plane's own layer out of the shadow camera's view, so the
        // plane is not drawn into its own occluder texture. The camera is disabled, so its
        // recorded draws come from the plane's request and not from the frame's own round of
        // cameras.
        Camera shadowCamera = AddCamera("Shadow Camera", cullingMask: ~(1 << PlaneLayer), enabled: false);
        var gameObject = new GameObject("Shadow Plane") { layer = PlaneLayer };
        gameObject.SetActive(false);
        gameObject.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Quad();
        gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Transparent");
        ShadowPlane plane = gameObject.AddComponent<ShadowPlane>();
        plane.shadowCamera = shadowCamera;
        plane.lightDistanceShader = Shader.Require("LightDistance");
        plane.shadowMapSize = size;
        gameObject.SetActive(true);
        return plane;
    }

    /// <summary>
    /// Columns are the size asked for, the size made, the width after each halving, and what
    /// shadowMapSize reads afterwards. Halving drops fractions, so 75 gives 37 and 37 gives 18; a
    /// start of 2 needs no halving. The last column can differ from the textures just made: 600
    /// stays 600 wide there but reads 1024.
    /// </summary>
    public static TheoryData<int, int, int[], int> Sizes => new()
    {
        { 512, 512, [256, 128, 64, 32, 16, 8, 4, 2], 512 },
        { 2, 2, [], 8 },
        { 600, 600, [300, 150, 75, 37, 18, 9, 4, 2], 1024 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void One_update_runs_passes_0_and_1_then_halves_the_width_down_to_2_then_the_last_pass(int size, int made, int[] widths, int nextSize)
    {
        AddCamera("Main");
        ShadowPlane plane = AddPlane(size);
        game.Frames(1);

        Assert.Equal(made, plane.OccluderTexture!.width);
        Assert.Equal(made, plane.ShadowTexture!.height);
        Assert.Equal(16, plane.OccluderTexture.depth);
        Assert.Equal(0, plane.ShadowTexture.depth);
        Assert.Equal(nextSize, plane.shadowMapSize);

        var expected = new List<(string, string?, int)>
        {
            ("Shadow Plane occluders", $"Temporary {made}×{made}", 0),
            ($"Temporary {made}×{made}", $"Temporary {made}×{made}", 1),
        };
        // The target of one pass is the source of the next, and only the width shrinks. With size
        // 2 the loop is skipped and the last pass reads the 2×2 texture directly.
        int last = made;
        foreach (int width in widths)
        {
            expected.Add(($"Temporary {last}×{made}", $"Temporary {width}×{made}", 2));
            last = width;
        }
        expected.Add(($"Temporary {last}×{made}", "Shadow Plane shadows", 3));
        Assert.Equal(expected, backend.Blits);
        // The shadow camera drew first, into the occluder texture; then the main camera.
        Assert.Equal(["Shadow Camera", "Main"], backend.Cameras.Select(draw => draw.Camera));
        Assert.Equal(0, plane.BorrowedCount);
        Assert.Equal(0, game.Runtime.Rendering.TemporaryTextures.BorrowedCount);
    }

    [Fact]
    public void The_textures_of_one_update_come_back_and_serve_the_next_frames()
    {
        AddCamera("Main");
        ShadowPlane plane = AddPlane(512);
        plane.softEdges = true;
        game.Frames(1);
        int made = game.Runtime.Rendering.TemporaryTextures.CreatedCount;
        game.Frames(5);

        // Two full-size textures for passes 0 and 1, plus eight halved ones from 256 down to 2,
        // make 10.
        Assert.Equal(10, made);
        Assert.Equal(made, game.Runtime.Rendering.TemporaryTextures.CreatedCount);
        Assert.Equal(0, game.Runtime.Rendering.TemporaryTextures.BorrowedCount);
        // Soft edges end the chain with pass 4 in place of pass 3.
        Assert.Equal(4, backend.Blits[^1].pass);
        // One chain per frame: 1 + 5 frames give six runs of pass 0.
        Assert.Equal(6, backend.Blits.Count(blit => blit.pass == 0));
    }

    [Fact]
    public void Two_cameras_that_draw_the_plane_run_the_chain_twice()
    {
        AddCamera("Main");
        AddCamera("Second", depth: 1);
        AddPlane(64);
        game.Frames(1);

        Assert.Equal(2, backend.Blits.Count(blit => blit.pass == 0));
        Assert.Equal(2, backend.Blits.Count(blit => blit.pass == 3));
        Assert.Equal(["Shadow Camera", "Main", "Shadow Camera", "Second"], backend.Cameras.Select(draw => draw.Camera));
    }

    /// <summary>
    /// No frame is run here, so all of this must already hold once AddPlane has activated the
    /// object.
    /// </summary>
    [Fact]
    public void The_plane_takes_the_camera_s_view_size_and_shows_the_shadow_texture()
    {
        AddCamera("Main");
        ShadowPlane plane = AddPlane(256);

        Assert.Equal(new Vector3(2f), plane.transform.localScale);
        Assert.Same(plane.ShadowTexture, plane.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        Assert.Same(plane.OccluderTexture, plane.shadowCamera!.targetTexture);
        Assert.Same(plane.GetMaterial(Shader.Require("LightDistance")), plane.GetMaterial(Shader.Require("LightDistance")));
    }

    [Fact]
    public void Destroying_the_plane_frees_its_two_textures()
    {
        AddCamera("Main");
        ShadowPlane plane = AddPlane(64);
        game.Frames(1);
        // Both references are taken before the destroy, so the textures can still be looked up in
        // the released list.
        RenderTexture occluders = plane.OccluderTexture!, shadows = plane.ShadowTexture!;
        GameObject.Destroy(plane.gameObject);
        game.Frames(1);

        Assert.Contains(occluders, backend.Released);
        Assert.Contains(shadows, backend.Released);
        Assert.False(occluders.IsCreated());
    }
}
