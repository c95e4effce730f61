/*
 * Writes small material and scene files into a temporary folder and loads them through
 * MaterialFile and the scene loader. The main test follows names from JSON to live components: a
 * mesh name through PrimitiveMeshes.Create, a material name through MaterialFile.Find. The others
 * feed in faulty input and check that the error says where the fault is and what it is.
 */
using Nightward.Engine.Content;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>Scenes name meshes, materials and lights as the game's content files do.</summary>
public sealed class RenderContentTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test instance its own folder, so parallel tests do not overwrite
    /// each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nightward-render-" + Guid.NewGuid().ToString("N"));

    public RenderContentTests() => Directory.CreateDirectory(Path.Combine(folder, "scenes"));

    public void Dispose()
    {
        Runtime.ClearCurrent();
        Directory.Delete(folder, recursive: true);
    }

    private string WriteMaterials(string json)
    {
        string file = Path.Combine(folder, "materials.json");
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void A_scene_gives_objects_built_in_meshes_named_materials_and_lights()
    {
        // The texture lookup answers null for every name, which does no harm here because neither
        // material names a texture.
        MaterialFile materials = MaterialFile.Read(WriteMaterials("""
            { "Wall": { "shader": "Lit", "color": "#808000" }, "Glow": { "shader": "Unlit/Additive", "color": [1, 1, 1, 0.25], "floats": { "_Pulse": 2 } } }
            """), "materials.json", _ => null);
        File.WriteAllText(Path.Combine(folder, "scenes", "Room.json"), """
            { "objects": [
              { "name": "Wall", "components": [
                { "type": "MeshFilter", "mesh": "Cube" },
                { "type": "MeshRenderer", "material": "Wall", "isStatic": true } ] },
              { "name": "Lamp", "components": [
                { "type": "Light", "lightType": "Spot", "spotAngle": 70, "shadows": "Soft", "color": "#ffeecc" } ] }
            ] }
            """);
        using var game = new TestGame(folder);
        // Both providers must be in place before the scene loads, since its components ask for
        // "Cube" and "Wall" by name while they are being built.
        game.Assets.RegisterProvider<Mesh>(PrimitiveMeshes.Create);
        game.Assets.RegisterProvider<Material>(materials.Find);

        game.Runtime.Scenes.LoadSceneNow("Room");

        GameObject wall = GameObject.Find("Wall")!;
        Assert.Equal("Cube", wall.GetComponent<MeshFilter>()!.mesh!.name);
        MeshRenderer renderer = wall.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.isStatic);
        // Hex 80 is 128, so #808000 gives red and green of 128 / 255, about 0.502, and no blue.
        Assert.Equal(new Color(128 / 255f, 128 / 255f, 0f), renderer.sharedMaterial!.color);
        Light lamp = GameObject.Find("Lamp")!.GetComponent<Light>()!;
        Assert.Equal((LightType.Spot, LightShadows.Soft, 70f), (lamp.type, lamp.shadows, lamp.spotAngle));
        Assert.Equal(new[] { lamp }, game.Runtime.Rendering.Lights);
        Material glow = materials.Find("Glow")!;
        Assert.True(glow.IsTransparent);
        Assert.Equal(2f, glow.GetFloat("_Pulse"));
        // A float that the file never sets reads as 0 and does not throw.
        Assert.Equal(0f, glow.GetFloat("_Unset"));
    }

    [Theory]
    [InlineData("""{ "Wall": { "shader": "Shiny" } }""", "object 'Wall', field 'shader'", "no shader named 'Shiny'")]
    [InlineData("""{ "Wall": { "color": "grey" } }""", "object 'Wall', field 'color'", "expected a colour")]
    [InlineData("""{ "Wall": { "texture": "bricks" } }""", "object 'Wall', field 'texture'", "no texture named 'bricks'")]
    [InlineData("""{ "Wall": { "shine": 1 } }""", "object 'Wall', field 'shine'", "unknown material setting")]
    [InlineData("""{ "Wall": """, "materials.json", "not valid JSON")]
    public void A_faulty_material_file_names_the_material_and_the_field(string json, string where, string problem)
    {
        string file = WriteMaterials(json);

        // The lookup knows no textures, which is what makes "bricks" an unknown name.
        var error = Assert.Throws<ContentException>(() => MaterialFile.Read(file, "materials.json", _ => null));
        Assert.Contains(where, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void An_unknown_shader_name_lists_the_known_ones()
    {
        var error = Assert.Throws<ArgumentException>(() => new Material("Glossy"));
        Assert.Contains("'Glossy'", error.Message);
        Assert.Contains("Lit, Lit/Transparent", error.Message);
    }
}
