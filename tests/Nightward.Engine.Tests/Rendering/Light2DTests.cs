/*
 * Runs a light component inside a live TestGame and checks the disc mesh and the renderer that
 * come with it. One test changes the radius and steps frames to see the mesh rebuilt and then left
 * alone. The other follows the material and the enabled flag through to the MeshRenderer. xUnit
 * makes a new instance per test, so no game is shared between them.
 */
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

public sealed class Light2DTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private static float Reach(Mesh mesh)
    {
        float reach = 0f;
        foreach (Vector3 point in mesh.Positions) reach = MathF.Max(reach, point.Length());
        return reach;
    }

    [Fact]
    public void The_disc_follows_the_light_radius_and_fades_to_nothing_at_its_rim()
    {
        var light = new GameObject("2DLight").AddComponent<Light2D>();
        Mesh disc = light.Disc!;
        Assert.Equal(10f, Reach(disc), 3);
        Assert.All(disc.Positions.ToArray(), point => Assert.Equal(0f, point.Z));
        Assert.Equal(1f, disc.Colors[0].a);
        // Alpha runs from 1 at vertex 0 to 0 at vertex 1, so the fade lies in the vertex colours.
        Assert.Equal(0f, disc.Colors[1].a);

        int version = disc.version;
        light.lightRadius = 40f;
        game.Frames(1);
        Assert.Equal(40f, Reach(disc), 3);
        Assert.True(disc.version > version);
        // Three frames let a pending rebuild finish; after that an unchanged radius must leave the
        // version alone.
        game.Frames(3);
        int settled = disc.version;
        game.Frames(3);
        Assert.Equal(settled, disc.version);
    }

    [Fact]
    public void A_disabled_light_is_not_drawn_and_its_material_is_the_one_given()
    {
        var gameObject = new GameObject("2DLight");
        // Switched off first, so the material is set before the light first becomes active.
        gameObject.SetActive(false);
        var light = gameObject.AddComponent<Light2D>();
        var material = new Material("Unlit/Additive") { color = new Color(1, 0.5f, 0.2f, 1) };
        light.material = new Material(material);
        gameObject.SetActive(true);
        MeshRenderer renderer = gameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(light.material, renderer.sharedMaterial);
        Assert.Equal(material.color, renderer.sharedMaterial!.color);
        light.enabled = false;
        Assert.False(renderer.enabled);
        light.enabled = true;
        Assert.True(renderer.enabled);
    }
}
