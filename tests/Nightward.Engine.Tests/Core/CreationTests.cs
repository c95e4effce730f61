/*
 * Checks how objects come to life from a scene file, from a template file and as a copy of a live
 * object. Each test gets its own temporary content folder and a TestGame reading from it, and
 * Write must put the JSON in place before the game is asked for it by name. The file tests read
 * the order of lifecycle calls from the journal that the Recorder components share, while the
 * copying test looks at the fields of a ReferenceHolder.
 */
using Nightward.Engine.Content;

namespace Nightward.Engine.Tests.Core;

public sealed class CreationTests : IDisposable
{
    private readonly List<string> journal;
    private readonly string folder = Directory.CreateTempSubdirectory("nightward-content-").FullName;
    private readonly TestGame game;

    public CreationTests()
    {
        // Write relies on both folders being there, because File.WriteAllText does not create
        // missing directories.
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        game = new TestGame(folder);
        journal = Recorder.JournalOf(game.Runtime);
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(folder, relative), json);

    [Fact]
    public void Scene_values_are_set_before_the_creation_step_and_every_object_exists_before_any_wakes()
    {
        Write("scenes/Two.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "Recorder", "label": "a", "value": 5 } ] },
              { "name": "B", "components": [ { "type": "Recorder", "label": "b", "value": 6 } ] }
            ] }
            """);
        game.Runtime.Scenes.LoadSceneNow("Two");
        Recorder a = GameObject.Find("A")!.GetComponent<Recorder>()!;
        Assert.Equal(5, a.valueSeenInAwake);
        // Awake and OnEnable run as a pair for each object, in file order, inside LoadSceneNow; no
        // frame has run yet.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
        game.Frames(1);
        // Skips the four waking entries. Both Starts come before any update of either object.
        Assert.Equal(new[] { "a.Start", "b.Start" }, journal.Skip(4).Take(2));
    }

    [Fact]
    public void A_copy_from_a_template_wakes_at_once_with_the_template_values_and_starts_next_frame()
    {
        Write("templates/Thing.json", """{ "name": "Thing", "components": [ { "type": "Recorder", "label": "t", "value": 9 } ] }""");
        Template template = game.Library.FindTemplate("Thing")!;
        GameObject copy = template.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // No frame has run since the copy was made, so Instantiate itself must have woken it.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, journal);
        Assert.Equal(9, copy.GetComponent<Recorder>()!.valueSeenInAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.transform.position);
        game.Frames(1);
        Assert.Contains("t.Start", journal);
    }

    [Fact]
    public void A_copy_of_a_live_object_keeps_field_values_and_points_references_at_its_own_parts()
    {
        var original = new GameObject("Original");
        var child = new GameObject("Child");
        child.transform.SetParent(original.transform);
        var holder = original.AddComponent<ReferenceHolder>();
        holder.target = child;
        holder.outside = new GameObject("Elsewhere");
        holder.number = 4;

        GameObject copy = GameObject.Instantiate(original, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var copied = copy.GetComponent<ReferenceHolder>()!;
        Assert.Equal(4, copied.number);
        // The target lies inside the copied tree, so the copy refers to its own child. The object
        // called Elsewhere is not part of that tree, so the next check expects the very same
        // object in both.
        Assert.Same(copy.transform.GetChild(0).gameObject, copied.target);
        Assert.Same(holder.outside, copied.outside);
        Assert.True(copied.awoke);
    }

    public sealed class ReferenceHolder : Component
    {
        public GameObject? target;
        public GameObject? outside;
        public int number;
        public bool awoke;

        protected override void Awake() => awoke = true;
    }
}
