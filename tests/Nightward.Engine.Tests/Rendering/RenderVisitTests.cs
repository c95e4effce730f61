/*
 * Builds small scenes in code, renders them through the game's Rendering object and reads the
 * outcome from a RecordingRenderBackend. The helpers add cameras and cubes, and DrawWatcher notes
 * the current camera whenever its object is about to be drawn. Together they show which camera
 * drew what, in which order, and when hooks ran. Later tests use the same set-up for shadows,
 * static batches, transparent sorting, materials, blits, lines and debug drawing.
 */
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>Which cameras draw what, and the hooks that run before a renderer is drawn.</summary>
public sealed class RenderVisitTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly RecordingRenderBackend backend = new();
    /// <summary>
    /// The default material of every box, so static boxes can share one batch unless a test passes
    /// another.
    /// </summary>
    private readonly Material stone = new("Lit") { name = "Stone" };

    public RenderVisitTests() => game.Runtime.Rendering.Backend = backend;

    public void Dispose() => game.Dispose();

    /// <summary>Notes which camera was drawing each time its object was about to be drawn.</summary>
    public sealed class DrawWatcher : Component
    {
        public readonly List<string> cameras = new();
        /// <summary>
        /// When set, the hook renders this camera while another camera's visit is still under way.
        /// </summary>
        public Camera? renderOnDemand;

        protected override void OnWillRenderObject()
        {
            // The placeholder keeps a call made with no current camera visible in the list instead
            // of losing it.
            cameras.Add(Camera.current?.name ?? "(none)");
            renderOnDemand?.Render();
        }
    }

    private Camera AddCamera(string name, Vector3 position, Vector3 euler, float depth = 0f)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.position = position;
        gameObject.transform.rotation = QuaternionMath.Euler(euler);
        Camera camera = gameObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.depth = depth;
        return camera;
    }

    private GameObject AddBox(string name, Vector3 position, int layer = TestLayers.Stage, Material? material = null, bool isStatic = false)
    {
        var gameObject = new GameObject(name) { layer = layer };
        gameObject.transform.position = position;
        gameObject.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Cube();
        MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.isStatic = isStatic;
        renderer.sharedMaterial = material ?? stone;
        return gameObject;
    }

    /// <summary>
    /// Pitching by 90 degrees turns the forward axis, +Z, to point straight down, so a camera above
    /// the origin looks at it.
    /// </summary>
    private static readonly Vector3 Down = new(90, 0, 0);

    [Fact]
    public void The_hook_runs_once_for_each_camera_that_draws_the_renderer()
    {
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        AddCamera("Second", new Vector3(0, 14, 0), Down, depth: 1);
        // The mask holds every layer except Stage, the one AddBox uses by default, so this camera
        // faces the crate but must skip it.
        AddCamera("Blind", new Vector3(0, 14, 0), Down).cullingMask = ~(1 << TestLayers.Stage);
        // Pitched the other way, this camera looks straight up and has the crate behind it.
        AddCamera("Away", new Vector3(0, 14, 0), new Vector3(-90, 0, 0));
        DrawWatcher watcher = AddBox("Crate", Vector3.Zero).AddComponent<DrawWatcher>();

        game.Runtime.Rendering.RenderFrame();

        Assert.Equal(new[] { "Main", "Second" }, watcher.cameras);
        // In depth order; "Second" has the greater depth.
        Assert.Equal(new[] { "Main", "Blind", "Away", "Second" }, backend.Cameras.Select(draw => draw.Camera));
        // Index 0 is Main, 1 is Blind and 2 is Away. A camera that sees nothing still reaches the
        // backend, with an empty list.
        Assert.Equal(new[] { "Crate" }, backend.Cameras[0].Opaque);
        Assert.Empty(backend.Cameras[1].Opaque);
        Assert.Empty(backend.Cameras[2].Opaque);
        Assert.Null(Camera.current);
    }

    [Theory]
    [InlineData("renderer disabled")]
    [InlineData("object inactive")]
    [InlineData("object outside the view")]
    public void Nothing_is_drawn_or_hooked_for_a_renderer_that_is_not_shown(string why)
    {
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        GameObject crate = AddBox("Crate", Vector3.Zero);
        DrawWatcher watcher = crate.AddComponent<DrawWatcher>();
        switch (why)
        {
            case "renderer disabled": crate.GetComponent<MeshRenderer>()!.enabled = false; break;
            case "object inactive": crate.SetActive(false); break;
            // From 14 units up, 40 units sideways is about 71 degrees off the view axis, far
            // outside a 50 degree field of view.
            default: crate.transform.position = new Vector3(40, 0, 0); break;
        }

        game.Runtime.Rendering.RenderFrame();

        Assert.Empty(watcher.cameras);
        // Single also checks that the camera itself was still drawn, though it had nothing to
        // show.
        Assert.Empty(backend.Cameras.Single().Opaque);
    }

    /// <summary>As the shadow map system does: the plane's hook renders a disabled camera into a texture.</summary>
    [Fact]
    public void A_hook_can_render_a_disabled_camera_on_demand_before_its_own_camera_draws()
    {
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        Camera shadowCamera = AddCamera("Shadow Camera", new Vector3(0, 10, 0), Down);
        shadowCamera.orthographic = true;
        shadowCamera.targetTexture = new RenderTexture(512, 512, 16);
        shadowCamera.cullingMask = 1 << TestLayers.Stage;
        // Being disabled keeps this camera out of the normal frame, so it draws just when the
        // plane's hook calls Render.
        shadowCamera.enabled = false;
        DrawWatcher crate = AddBox("Crate", new Vector3(1, 0, 1)).AddComponent<DrawWatcher>();
        // The plane must stay off the Stage layer. If the shadow camera saw it, its hook would ask
        // that same camera to render again during its own visit.
        DrawWatcher plane = AddBox("Shadow Plane", Vector3.Zero, layer: LayerMask.Default).AddComponent<DrawWatcher>();
        plane.renderOnDemand = shadowCamera;

        game.Runtime.Rendering.RenderFrame();

        // The shadow camera is recorded first because Main reaches the backend only after the
        // hooks of its visible objects have run.
        Assert.Equal(new[] { "Shadow Camera", "Main" }, backend.Cameras.Select(draw => draw.Camera));
        Assert.Equal(new[] { "Crate" }, backend.Cameras[0].Opaque);
        Assert.Equal(512, backend.Cameras[0].TargetWidth);
        // Sorted by name, because the order of opaque objects is not what this test is about.
        Assert.Equal(new[] { "Crate", "Shadow Plane" }, backend.Cameras[1].Opaque.Order());
        Assert.Equal(new[] { "Main" }, plane.cameras);
        // The crate's hook for the main camera ran before the plane's hook asked for the shadow camera.
        Assert.Equal(new[] { "Main", "Shadow Camera" }, crate.cameras);
    }

    [Fact]
    public void A_camera_that_renders_itself_through_a_hook_stops_with_a_clear_error()
    {
        Camera main = AddCamera("Main", new Vector3(0, 14, 0), Down);
        // Main sees the mirror, whose hook asks Main to render again. Without the check this would
        // recurse without end.
        AddBox("Mirror", Vector3.Zero).AddComponent<DrawWatcher>().renderOnDemand = main;

        var error = Assert.Throws<InvalidOperationException>(() => game.Runtime.Rendering.RenderFrame());
        Assert.Contains("'Main'", error.Message);
    }

    [Theory]
    [InlineData(1, "Lamp")]
    [InlineData(0, null)]
    public void Only_quality_level_1_shadows_the_spot_light(int level, string? shadowLight)
    {
        game.Runtime.RenderSettings.QualityLevel = level;
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        AddBox("Wall", new Vector3(0, 1, 2));
        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(0, 2.5f, -2);
        lamp.transform.rotation = QuaternionMath.Euler(40, 0, 0);
        Light spot = lamp.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.shadows = LightShadows.Hard;
        var bulb = new GameObject("Bulb");
        bulb.transform.position = new Vector3(3, 2, 3);
        // The bulb's shadows are left unset. It shows that the quality level changes the shadow
        // light but not the list of lights.
        bulb.AddComponent<Light>().type = LightType.Point;

        game.Runtime.Rendering.RenderFrame();

        RecordingRenderBackend.CameraDraw draw = backend.Cameras.Single();
        Assert.Equal(shadowLight, draw.ShadowLight);
        Assert.Equal(new[] { "Lamp", "Bulb" }, draw.Lights);
        // At level 1 the wall is the one caster; at level 0 no casters are gathered.
        Assert.Equal(level == 1 ? 1 : 0, draw.ShadowCasters);
    }

    [Fact]
    public void Switching_the_quality_level_switches_shadows_from_the_next_frame()
    {
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(0, 2.5f, 0);
        lamp.transform.rotation = QuaternionMath.Euler(90, 0, 0);
        Light spot = lamp.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.shadows = LightShadows.Soft;

        game.Runtime.Rendering.RenderFrame();
        QualitySettings.SetQualityLevel(0);
        game.Runtime.Rendering.RenderFrame();
        QualitySettings.SetQualityLevel(1);
        game.Runtime.Rendering.RenderFrame();

        // No level is set before the first frame, so the first "Lamp" also shows that a new test
        // game starts with shadows on.
        Assert.Equal(new[] { "Lamp", null, "Lamp" }, backend.Cameras.Select(draw => draw.ShadowLight));
    }

    [Fact]
    public void Static_boxes_of_one_material_draw_as_one_batch_built_once()
    {
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        var walls = new List<GameObject>();
        // Lays out 15 rows of 20: x runs from -10 to 9 and, by whole-number division, z from -7 to
        // 7. Wall 299 stands at x 9, z 7.
        for (int index = 0; index < 300; index++) walls.Add(AddBox($"Wall {index}", new Vector3(index % 20 - 10, 1, index / 20 - 7), isStatic: true));
        AddBox("Crate", new Vector3(0, 0.5f, 0));

        for (int frame = 0; frame < 3; frame++)
        {
            game.Frames(1);
            game.Runtime.Rendering.RenderFrame();
        }
        StaticBatches batches = game.Runtime.Rendering.StaticBatches;
        // Three frames passed with nothing static changed, so the batch must have been built once
        // and reused.
        Assert.Equal(1, batches.BuildCount);
        // A cube has 24 vertices, four for each of its six faces, so 300 walls give 7200.
        Assert.Equal(300 * 24, batches.Batches.Single().Mesh.vertexCount);
        // The crate uses the same material but is not static, so it stays a draw of its own beside
        // the batch.
        Assert.Equal(new[] { "Crate", "batch:Stone" }, backend.Cameras[^1].Opaque.Order());

        walls[5].SetActive(false);
        game.Frames(1);
        game.Runtime.Rendering.RenderFrame();
        Assert.Equal(2, batches.BuildCount);
        // Hiding one wall rebuilds the batch without its 24 vertices, leaving 7176.
        Assert.Equal(299 * 24, batches.Batches.Single().Mesh.vertexCount);

        walls[6].transform.position += new Vector3(0, 0, 0.5f);
        game.Frames(1);
        game.Runtime.Rendering.RenderFrame();
        Assert.Equal(3, batches.BuildCount);
        Vector3 moved = walls[6].transform.position;
        // Looks for the moved cube's upper corner, half a unit from its centre on each axis. It
        // lies at z -6, while corners of unmoved walls lie at half units, so no other wall can
        // satisfy this.
        Assert.Contains(batches.Batches.Single().Mesh.vertices, point => Vector3.Distance(point, moved + new Vector3(0.5f, 0.5f, 0.5f)) < 1e-4f);
    }

    [Fact]
    public void See_through_things_draw_farthest_first_unless_their_sorting_layer_or_order_says_otherwise()
    {
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        var sprite = Sprite.Create(new Texture2D(4, 4), 4f);
        SpriteRenderer Print(string name, float height)
        {
            var gameObject = new GameObject(name);
            gameObject.transform.position = new Vector3(0, height, 0);
            // Lays the sprite flat, facing the camera above.
            gameObject.transform.rotation = QuaternionMath.Euler(90, 0, 0);
            SpriteRenderer renderer = gameObject.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            return renderer;
        }
        SpriteRenderer high = Print("High", 2f);
        SpriteRenderer floor = Print("Floor", 0f);
        SpriteRenderer marker = Print("Marker", 1f);

        game.Runtime.Rendering.RenderFrame();
        // From this frame the order outranks distance: Marker moves to the end, while the other
        // two still sort by distance.
        marker.sortingOrder = 5;
        game.Runtime.Rendering.RenderFrame();
        // Sorting layers come before the order and the distance: the floor on the last layer draws
        // over everything, the high one on the first under everything, order 5 or not.
        game.Runtime.TagsAndLayers.DeclareSortingLayers("Under", "Default", "Over");
        floor.sortingLayerName = "Over";
        high.sortingLayerName = "Under";
        high.sortingOrder = 9;
        game.Runtime.Rendering.RenderFrame();

        // Distance alone decides here: the camera at height 14 is 14 units from Floor, 13 from
        // Marker and 12 from High.
        Assert.Equal(new[] { "Floor", "Marker", "High" }, backend.Cameras[0].Transparent);
        Assert.Equal(new[] { "Floor", "High", "Marker" }, backend.Cameras[1].Transparent);
        Assert.Equal(new[] { "High", "Marker", "Floor" }, backend.Cameras[2].Transparent);
    }

    [Fact]
    public void A_renderer_material_is_its_own_copy_once_read()
    {
        MeshRenderer first = AddBox("First", Vector3.Zero).GetComponent<MeshRenderer>()!;
        MeshRenderer second = AddBox("Second", Vector3.One).GetComponent<MeshRenderer>()!;

        // Reading material gives the renderer its own copy and puts it in place of the shared one,
        // so sharedMaterial returns the copy from here on. Later reads return the same copy.
        Material own = first.material!;
        own.color = Color.red;

        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Same(stone, second.sharedMaterial);
        Assert.Equal(Color.white, stone.color);
    }

    [Fact]
    public void Full_texture_passes_check_the_pass_and_run_all_passes_for_minus_one()
    {
        var material = new Material("LightDistance");
        var source = new RenderTexture(64, 64) { name = "Occluders" };
        var target = new RenderTexture(64, 64) { name = "Shadow" };

        // The passes of this material are numbered 0 to 4, so 5 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(source, target, material, 5));
        // Reading from and writing to the same texture is refused.
        Assert.Throws<ArgumentException>(() => Graphics.Blit(source, source, material, 0));
        Graphics.Blit(source, target, material, -1);
        Graphics.Blit(source, target);

        // The first five entries come from the single call with -1, the last 0 from the blit
        // without a material. The two refused calls never reached the backend.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, backend.Blits.Select(blit => blit.pass));
        Assert.All(backend.Blits, blit => Assert.Equal(("Occluders", "Shadow"), (blit.source, blit.destination)));
    }

    [Fact]
    public void A_line_seen_from_above_lies_flat_and_as_wide_as_asked()
    {
        AddCamera("Main", new Vector3(0, 14, 0), Down);
        var gameObject = new GameObject("Path");
        LineRenderer line = gameObject.AddComponent<LineRenderer>();
        // The count is set first, so that indices 0 to 2 exist when the positions are filled in.
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-2, 0.1f, 0));
        line.SetPosition(1, new Vector3(0, 0.1f, 0));
        line.SetPosition(2, new Vector3(0, 0.1f, 3));
        line.width = 0.2f;

        Mesh ribbon = null!;
        // The recorder keeps just names and counts, so the line's mesh has to be caught while the
        // frame is being drawn.
        backend.OnCamera = frame => ribbon = frame.Transparent.Single().Mesh!;
        game.Runtime.Rendering.RenderFrame();

        Assert.Equal(6, ribbon.vertexCount);
        // Each point gives two edge vertices, so three points make 6. Two segments of two
        // triangles each make 12 indices.
        Assert.Equal(12, ribbon.indexCount);
        Assert.All(ribbon.vertices, point => Assert.Equal(0.1f, point.Y, 0.001f));
        // The first two vertices are the two edges at the line's first point, so their distance is
        // the line's width.
        Assert.Equal(0.2f, Vector3.Distance(ribbon.vertices[0], ribbon.vertices[1]), 0.001f);
    }

    [Fact]
    public void Debug_lines_are_kept_for_one_frame_and_only_while_the_debug_view_is_on()
    {
        // Drawn while the debug view is off, so this line must be dropped and not saved up for
        // later.
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.red);
        game.Frames(1);
        Assert.True(game.Runtime.Rendering.DebugLines.LastFrame.IsEmpty);

        DebugDraw.enabled = true;
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.red);
        DebugDraw.Path((Vector3[])[Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Color.white);
        game.Frames(1);
        // Line adds one segment and the path through three points adds two.
        Assert.Equal(3, game.Runtime.Rendering.DebugLines.LastFrame.Length);

        // Nothing was drawn since the last frame, so stepping once more must leave the list empty.
        game.Frames(1);
        Assert.True(game.Runtime.Rendering.DebugLines.LastFrame.IsEmpty);
    }
}
