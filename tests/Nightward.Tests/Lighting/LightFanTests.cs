/*
 * Checks how LightFan turns ray hits into the triangle fan mesh it draws, and how the drawn wedge
 * follows the player's light. Run builds a headless world from a level callback, puts a fan at the
 * origin, plays two frames and hands back the component with its mesh. That world is already
 * disposed when the tests read them, so their assertions rest on state the component still holds.
 * The last test keeps its own world open instead, because it changes the light between frames and
 * then looks at the result.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Lighting;
using Nightward.Tests.Level;

namespace Nightward.Tests.Lighting;

public sealed class LightFanTests
{
    private static LightFan Fan(Vector3 position, Quaternion rotation)
    {
        var fan = new GameObject("Fan");
        fan.transform.position = position;
        fan.transform.rotation = rotation;
        var block = fan.AddComponent<LightFan>();
        block.lightMaterial = new Material("Unlit/Additive");
        return block;
    }

    /// <summary>Something that acts as the frame is drawn, so that headless frames count as seen.</summary>
    private sealed class Onlooker : Component
    {
        protected override void OnWillRenderObject() { }
    }

    /// <summary>
    /// Loads the level's objects first and the fan after them in the same callback, so both exist
    /// before the first frame. The rotation defaults to facing straight along +Z.
    /// </summary>
    private static (LightFan block, Mesh mesh) Run(Action level, Quaternion? rotation = null, bool seen = true)
    {
        using var world = new GameHarness();
        LightFan block = null!;
        world.Load(() =>
        {
            level();
            block = Fan(Vector3.Zero, rotation ?? Quaternion.Identity);
            // Without an onlooker the frames count as unseen and the fan casts no rays, so tests
            // that expect hits need this object.
            if (seen) new GameObject("Onlooker").AddComponent<Onlooker>();
        });
        world.Frames(2);
        return (block, block.lightMesh!);
    }

    [Fact]
    public void With_nothing_to_meet_the_fan_is_only_its_centre()
    {
        var (block, mesh) = Run(() => { });

        Assert.Empty(block.hits);
        Assert.Equal(1, mesh.vertexCount);
        Assert.Equal(0, mesh.indexCount);
        Assert.Equal(new Vector3(0f, 3f, 0f), mesh.Positions[0]);
        Assert.Equal("Light Mesh", mesh.name);
        Assert.True(mesh.isDynamic);
        MeshRenderer renderer = block.GetComponent<MeshRenderer>()!;
        Assert.Same(block.lightMaterial, renderer.sharedMaterial);
        Assert.Same(mesh, block.GetComponent<MeshFilter>()!.mesh);
    }

    [Fact]
    public void A_single_hit_makes_one_folded_triangle()
    {
        // A post so thin that only the straight-ahead ray meets it.
        var (block, mesh) = Run(() => SceneParts.Wall(new Vector3(0f, 2.5f, 10f), new Vector3(0.04f, 1f, 0.04f)));

        // Neighbouring rays are 0.5 degrees apart, about 0.087 units at a distance of 10, so they
        // pass well outside the post's half-width of 0.02.
        Assert.Single(block.hits);
        Assert.Equal(2, mesh.vertexCount);
        // The closing triangle joins the last hit to the first. With one hit both are vertex 1,
        // which leaves a triangle without area.
        Assert.Equal([0, 1, 1], mesh.Indices.ToArray());
        Vector3 hit = mesh.Positions[1];
        Assert.Equal(0f, hit.X, 0.01f);
        Assert.Equal(2.5f, hit.Y, 0.01f);
        // The near face of the post: 10 - 0.04 / 2 = 9.98.
        Assert.Equal(9.98f, hit.Z, 0.01f);
        Assert.Equal(new Vector2(hit.X, hit.Y), mesh.TextureCoordinates[1]);
    }

    [Fact]
    public void When_every_ray_hits_the_fan_has_141_vertices_and_closes_from_the_last_hit_to_the_first()
    {
        var (block, mesh) = Run(() => SceneParts.Wall(new Vector3(0f, 2.5f, 5.5f), new Vector3(40f, 2f, 1f)));

        // Rays from -35 to +34.5 degrees in steps of 0.5 make 69.5 / 0.5 + 1 = 140. The centre
        // adds one vertex, and each hit starts one triangle, hence 140 * 3 = 420 indices.
        Assert.Equal(140, block.hits.Count);
        Assert.Equal(0.5f, block.detail);
        Assert.Equal(141, mesh.vertexCount);
        int[] indices = mesh.Indices.ToArray();
        Assert.Equal(420, indices.Length);
        Assert.Equal([0, 1, 2], indices[..3]);
        Assert.Equal([0, 140, 1], indices[^3..]);
        // The first kept hit is the -35 degree ray (to the left), the last the +34.5 degree ray.
        Assert.Equal(5f * MathF.Tan(-35f * Mathf.Deg2Rad), mesh.Positions[1].X, 0.01f);
        // The wall's near face is at z = 5.5 - 0.5 = 5, so a ray at angle a lands at x = 5 *
        // tan(a), here about 3.44.
        Assert.Equal(5f * MathF.Tan(34.5f * Mathf.Deg2Rad), mesh.Positions[140].X, 0.01f);
    }

    [Fact]
    public void Where_nothing_sees_the_frames_the_fan_casts_no_rays()
    {
        var (block, mesh) = Run(() => SceneParts.Wall(new Vector3(0f, 2.5f, 5.5f), new Vector3(40f, 2f, 1f)), seen: false);

        Assert.Empty(block.hits);
        // An unseen fan has a mesh, but not even the centre vertex in it. A fan that was rebuilt
        // and met nothing has one vertex.
        Assert.Equal(0, mesh.vertexCount);
    }

    [Fact]
    public void Only_the_stage_layer_cuts_the_fan()
    {
        var (block, mesh) = Run(() =>
        {
            // The same place and size as the wall that stops all 140 rays elsewhere, so only the
            // layer can account for the empty hit list.
            SceneParts.Wall(new Vector3(0f, 2.5f, 5.5f), new Vector3(40f, 2f, 1f), layer: LayerMask.Default);
            SceneParts.Wall(new Vector3(0f, 2.5f, -5.5f), new Vector3(40f, 2f, 1f), layer: GameLayers.Floor);
        });

        Assert.Empty(block.hits);
        Assert.Equal(1, mesh.vertexCount);
    }

    [Fact]
    public void A_tilted_light_still_sweeps_about_the_world_vertical()
    {
        // Rolled 40 degrees: the rays start lower and to the left, but stay level, so a thin
        // band of wall at that height meets every one of them.
        Quaternion roll = QuaternionMath.Euler(0f, 0f, 40f);
        // The ray origin 2.5 up the light's own axis drops to 2.5 * cos(40) = 1.92 when rolled.
        // The band reaches only 0.05 above and below that, so rays that tilted with the light
        // would leave it.
        float rayHeight = 2.5f * MathF.Cos(40f * Mathf.Deg2Rad);
        var (block, _) = Run(() => SceneParts.Wall(new Vector3(0f, rayHeight, 6f), new Vector3(60f, 0.1f, 1f)), roll);

        Assert.Equal(140, block.hits.Count);
        // Hits are kept in the fan's local space, which is rolled, so they must go back to world
        // space before their heights can be compared.
        foreach (LightRayHit record in block.hits)
            Assert.Equal(rayHeight, block.transform.TransformPoint(record.position).Y, 0.01f);
    }

    [Fact]
    public void Turning_the_light_turns_the_wedge()
    {
        // A wall to the right and behind: straight ahead the wedge misses it, turned right it meets it.
        Action level = () => SceneParts.Wall(new Vector3(6f, 2.5f, -5f), new Vector3(1f, 2f, 8f));
        // The wall spans z from -9 to -1, wholly behind a fan that looks along +Z.
        Assert.Empty(Run(level).block.hits);
        LightFan turned = Run(level, QuaternionMath.Euler(0f, 90f, 0f)).block;
        // Turned to +X, only rays more than about 9 degrees toward the wall's side reach it,
        // roughly 50 of the 140. Some enter by the end face at z = -1, so x may lie anywhere from
        // 5.5 to 6.5.
        Assert.InRange(turned.hits.Count, 30, 139);
        Assert.All(turned.hits, record => Assert.InRange(turned.transform.TransformPoint(record.position).X, 5.49f, 6.5f));
    }

    /// <summary>
    /// The stage's fan under the real player: the wedge is as bright as the player light against
    /// its full 1.5, tinted by the light, on the fan's own copy of the material, and not drawn
    /// while the light is dark or switched off.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, 1f, true)]
    [InlineData(0.5f, true, 1f / 3f, true)]
    [InlineData(2.25f, true, 1.5f, true)]
    [InlineData(0f, true, 0f, false)]
    [InlineData(1.5f, false, 1f, false)]
    public void The_wedge_shines_as_bright_as_the_player_light_and_only_while_it_shines(float intensity, bool switchedOn, float brightness, bool drawn)
    {
        using var world = new GameHarness();
        Light light = null!;
        LightFan fan = null!;
        Material content = null!;
        world.Load(() =>
        {
            world.Furniture();
            GameObject player = world.PlacePlayer(Vector3.Zero);
            light = player.transform.Find("Player Light")!.gameObject.GetComponent<Light>()!;
            var fanObject = new GameObject("Light Fan");
            fanObject.transform.SetParent(player.transform, worldPositionStays: false);
            fanObject.transform.localPosition = new Vector3(0f, -2.45f, 0f);
            fan = fanObject.AddComponent<LightFan>();
            // The test and the fan start with the same material object, which lets the later
            // checks tell the fan's copy from the shared content.
            fan.lightMaterial = content = world.Library.Assets.Find<Material>("LightFan")!;
        });
        world.Frames(2);
        Color tint = content.color;
        // The light changes only after the fan has run, so the next frame must carry the new
        // values over to the wedge.
        light.intensity = intensity;
        light.color = new Color(1f, 0.5f, 0.25f);
        light.enabled = switchedOn;
        world.Frames(1);

        MeshRenderer renderer = fan.GetComponent<MeshRenderer>()!;
        Assert.Equal(drawn, renderer.enabled);
        Assert.NotSame(content, fan.lightMaterial);
        Assert.Same(fan.lightMaterial, renderer.sharedMaterial);
        Assert.Equal(tint, content.color);
        Assert.Equal("LightBeam", fan.lightMaterial!.shader.name);
        Color shown = fan.lightMaterial.color;
        // Brightness is intensity / 1.5 and goes into alpha alone, without a cap: 2.25 gives 1.5.
        // A switched-off light keeps its alpha and is hidden through the renderer.
        Assert.Equal(tint.a * brightness, shown.a, 1e-5f);
        // The light's colour multiplies the tint channel by channel. Exact comparison works
        // because 1, 0.5 and 0.25 are powers of two and scale a float without rounding.
        Assert.Equal((tint.r, tint.g * 0.5f, tint.b * 0.25f), (shown.r, shown.g, shown.b));
    }
}
