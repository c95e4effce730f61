/*
 * Checks that scene files with a bad value stop the load with an error naming the file, object and
 * field, and that good values reach the component's fields. The constructor lays out a content
 * folder with one template and starts a game on it. Each test then writes a scene file and loads
 * it by name through the game's runtime. Settings is the component being filled and has fields of
 * many kinds, so one scene can exercise many conversions.
 */
using Nightward.Engine.Content;

namespace Nightward.Engine.Tests.Content;

public sealed class ContentFaultTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightward-faults-").FullName;
    private readonly TestGame game;

    /// <summary>
    /// Only the folders and the Box template exist when the game is created. The tests add scene
    /// files afterwards, so a scene has to be found when it is asked for.
    /// </summary>
    public ContentFaultTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        File.WriteAllText(Path.Combine(folder, "templates", "Box.json"), """{ "name": "Box", "components": [ { "type": "Settings" } ] }""");
        game = new TestGame(folder);
    }

    /// <summary>
    /// The game goes first, because the folder it works on is deleted next.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// JSON keys must match these public field names, as the row with the misspelt 'sped' shows. A
    /// new kind of value needs a field here, a row among the faults and a value in the test of good
    /// ones.
    /// </summary>
    public sealed class Settings : Component
    {
        public float speed;
        public int count;
        public bool flag;
        public string label = "";
        public System.Numerics.Vector3 offset;
        public Color tint;
        public List<float> weights = new();
        public Mode mode;
        public GameObject? partner;
        public Settings? twin;
        public Template? template;
        public Pace pace = new();
    }

    /// <summary>
    /// Read from an object whose keys are slot names. A list is refused, and so are an unknown key
    /// and a missing slot that is not optional.
    /// </summary>
    [NamedSlots]
    public sealed class Pace
    {
        public float walk;
        public float run;
        /// <summary>
        /// The slot is called "3" in JSON, since a C# field name cannot start with a digit.
        /// </summary>
        [Slot("3", Optional = true)] public float third;
    }

    public enum Mode
    {
        Walk,
        Run,
    }

    /// <summary>
    /// Each row holds the component's JSON, the field path the error must carry and a part of its
    /// message. An unknown component type has no field to name, so the path is the type itself; a
    /// bad list item adds its index, as in weights[1].
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{ "type": "Nope" }""", "Nope", "unknown component 'Nope'" },
        { """{ "type": "Settings", "sped": 1 }""", "Settings.sped", "no public field 'sped'" },
        { """{ "type": "Settings", "speed": "fast" }""", "Settings.speed", "expected a number" },
        { """{ "type": "Settings", "count": 1.5 }""", "Settings.count", "expected a whole number" },
        { """{ "type": "Settings", "flag": 1 }""", "Settings.flag", "expected true or false" },
        { """{ "type": "Settings", "label": 3 }""", "Settings.label", "expected a text" },
        { """{ "type": "Settings", "offset": [1, 2] }""", "Settings.offset", "expected a list of 3 numbers" },
        { """{ "type": "Settings", "tint": "red" }""", "Settings.tint", "expected a colour" },
        { """{ "type": "Settings", "weights": [1, "x"] }""", "Settings.weights[1]", "expected a number" },
        { """{ "type": "Settings", "mode": "Fly" }""", "Settings.mode", "expected one of Walk, Run" },
        { """{ "type": "Settings", "partner": { "ref": "Ghost" } }""", "Settings.partner", "the reference 'Ghost' names no object" },
        { """{ "type": "Settings", "twin": { "ref": "Other" } }""", "Settings.twin", "has no Settings" },
        { """{ "type": "Settings", "template": "Missing" }""", "Settings.template", "no Template named 'Missing'" },
        { """{ "type": "Settings", "pace": { "walk": 1, "run": 2, "fly": 3 } }""", "Settings.pace", "'fly' is no slot here; the slots are \"walk\", \"run\", \"3\"" },
        { """{ "type": "Settings", "pace": { "walk": 1, "3": 3 } }""", "Settings.pace", "the slot 'run' is missing" },
        { """{ "type": "Settings", "pace": [1, 2] }""", "Settings.pace", "expected an object of named slots" },
        { """{ "type": "SpriteRenderer", "sortingLayerName": "Front" }""", "SpriteRenderer.sortingLayerName", "no sorting layer named 'Front'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_value_stops_the_load_naming_file_object_and_field(string component, string field, string problem)
    {
        // The component sits on a child, so the reported path has to include the parent:
        // Ward/Holder. Other has no components, which is what makes the 'twin' reference fail
        // although the object is found.
        File.WriteAllText(Path.Combine(folder, "scenes", "Bad.json"),
            $$"""{ "objects": [ { "name": "Other" }, { "name": "Ward", "children": [ { "name": "Holder", "components": [ {{component}} ] } ] } ] }""");
        var error = Assert.Throws<ContentException>(() => game.Runtime.Scenes.LoadSceneNow("Bad"));
        // The reported file starts at the content folder's own name and leaves out the folders
        // above it.
        Assert.Equal(Path.Combine(Path.GetFileName(folder), "scenes", "Bad.json"), error.File);
        Assert.Equal("Ward/Holder", error.ObjectPath);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
        Assert.Contains("Bad.json", error.Message);
    }

    /// <summary>
    /// The values are raw JSON, so names carry their own quotes and 32 is a number, one past the
    /// highest layer. These fields belong to the object, so the error gives the bare field name
    /// with no component in front.
    /// </summary>
    [Theory]
    [InlineData("tag", "\"Playr\"", "no tag named 'Playr'")]
    [InlineData("layer", "\"Walls\"", "no layer named 'Walls'")]
    [InlineData("layer", "32", "expected a layer name or a number 0..31")]
    public void A_tag_or_layer_the_game_never_declared_stops_the_load(string field, string value, string problem)
    {
        File.WriteAllText(Path.Combine(folder, "scenes", "Bad.json"), $$"""{ "objects": [ { "name": "Ward", "{{field}}": {{value}} } ] }""");
        var error = Assert.Throws<ContentException>(() => game.Runtime.Scenes.LoadSceneNow("Bad"));
        Assert.Equal(("Ward", field), (error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_missing_scene_or_template_and_broken_json_are_reported()
    {
        // Assert.Throws accepts only the exact type, so a missing scene must be told apart from a
        // scene whose content is at fault.
        Assert.Throws<SceneNotFoundException>(() => game.Runtime.Scenes.LoadSceneNow("Absent"));
        File.WriteAllText(Path.Combine(folder, "scenes", "UsesTemplate.json"), """{ "objects": [ { "template": "Crate" } ] }""");
        var missing = Assert.Throws<ContentException>(() => game.Runtime.Scenes.LoadSceneNow("UsesTemplate"));
        Assert.Contains("no template named 'Crate'", missing.Message);
        File.WriteAllText(Path.Combine(folder, "scenes", "Broken.json"), """{ "objects": [ { "name": "A", } """);
        var broken = Assert.Throws<ContentException>(() => game.Runtime.Scenes.LoadSceneNow("Broken"));
        Assert.Contains("not valid JSON", broken.Message);
    }

    [Fact]
    public void Scene_names_that_look_like_paths_are_not_scenes()
    {
        // The constructor did write templates/Box.json, so simply joining this name to the scenes
        // folder would lead to a real file.
        Assert.False(game.Library.HasScene("../templates/Box"));
        Assert.False(game.Library.HasScene("/etc/passwd"));
    }

    [Fact]
    public void Good_values_of_every_kind_arrive_and_template_overrides_win()
    {
        File.WriteAllText(Path.Combine(folder, "scenes", "Good.json"), """
            { "objects": [
              { "name": "Other", "components": [ { "type": "Settings" } ] },
              { "name": "Holder", "layer": "Stage", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0],
                "components": [ { "type": "Settings", "speed": 2.5, "count": 3, "flag": true, "label": "hi", "offset": [1, 0, -1],
                  "tint": "#ff000080", "weights": [0.5, 1], "mode": "run", "partner": { "ref": "Other" }, "twin": { "ref": "Other" },
                  "template": "Box" } ] },
              { "template": "Box", "name": "Placed", "position": [4, 0, 0], "set": { "Settings.count": 8 } }
            ] }
            """);
        game.Runtime.Scenes.LoadSceneNow("Good");
        GameObject holder = GameObject.Find("Holder")!;
        Settings settings = holder.GetComponent<Settings>()!;
        Assert.Equal((2.5f, 3, true, "hi"), (settings.speed, settings.count, settings.flag, settings.label));
        Assert.Equal(new System.Numerics.Vector3(1, 0, -1), settings.offset);
        // The colour is read as red, green, blue and alpha in pairs of hex digits: ff is 1, and 80
        // is 128 of 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), settings.tint);
        Assert.Equal(new[] { 0.5f, 1f }, settings.weights);
        // The scene says "run" in lower case, so the name is matched without regard to case.
        Assert.Equal(Mode.Run, settings.mode);
        // Both references name Other: one must give the object itself, and the next the Settings
        // component on it.
        Assert.Same(GameObject.Find("Other"), settings.partner);
        Assert.Same(GameObject.Find("Other")!.GetComponent<Settings>(), settings.twin);
        Assert.Equal("Box", settings.template!.name);
        Assert.Equal(TestLayers.Stage, holder.layer);
        // A turn of 90 degrees about the second axis must point forward along +X. The comparison
        // is approximate because the rotation is worked out in floating point.
        Assert.True(VectorMath.Approximately(new System.Numerics.Vector3(1, 0, 0), holder.transform.forward));
        GameObject placed = GameObject.Find("Placed")!;
        // The Box template sets no count, so the 8 can only come from the scene's "set" entry for
        // this object.
        Assert.Equal(8, placed.GetComponent<Settings>()!.count);
        Assert.Equal(4f, placed.transform.position.X);
    }
}
