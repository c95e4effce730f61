/*
 * Checks scene loading, object lookup and waking by running small scenes in a TestGame. The
 * functions given to AddScene build a scene's objects when it is loaded, and game.Frames then
 * moves the game on. Counter is the evidence in several tests: its updates tell which objects ran,
 * and for how many frames. The static calls on GameObject and SceneManager act on the current
 * game, so the game field has to exist before a test uses them.
 */
namespace Nightward.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Counter : Component
    {
        public int updates;

        protected override void Update() => updates++;
    }

    /// <summary>
    /// Asks for a scene from inside Update, the moment at which a replacement could disturb the
    /// frame still under way. A test sets next first and turns loadOnUpdate on between frames.
    /// </summary>
    private sealed class Loader : Component
    {
        public string next = "";
        public bool loadOnUpdate;

        protected override void Update()
        {
            if (loadOnUpdate) SceneManager.LoadScene(next);
        }
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_replaces_the_scene_before_the_next_frame()
    {
        // Held outside the scene, so the old counter can still be examined once its object is
        // destroyed and Find no longer reaches it.
        Counter? first = null;
        game.AddScene("First", () =>
        {
            var holder = new GameObject("Holder");
            first = holder.AddComponent<Counter>();
            var loader = holder.AddComponent<Loader>();
            loader.next = "Second";
        });
        game.AddScene("Second", () => new GameObject("Second Holder").AddComponent<Counter>());
        game.Runtime.Scenes.LoadSceneNow("First");
        game.Frames(2);
        GameObject.Find("Holder")!.GetComponent<Loader>()!.loadOnUpdate = true;
        game.Frames(1);
        // Read after the frame that asked for the load, so it does not matter whether the counter
        // still ran in that frame; it only must not rise afterwards.
        int updatesBeforeReplacement = first!.updates;

        game.Frames(3);
        Assert.Equal(updatesBeforeReplacement, first.updates);
        Assert.True(first.IsDestroyed);
        Assert.Null(GameObject.Find("Holder"));
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        // Three frames give exactly three updates: the new scene runs from the very next frame,
        // and had no update in the frame that asked for it.
        Assert.Equal(3, GameObject.Find("Second Holder")!.GetComponent<Counter>()!.updates);
    }

    [Fact]
    public void Objects_marked_to_survive_stay_across_single_loads_and_additive_loads_keep_the_scene()
    {
        game.AddScene("One", () => new GameObject("From One"));
        game.AddScene("Two", () => new GameObject("From Two"));
        game.AddScene("Overlay", () => new GameObject("From Overlay"));
        game.Runtime.Scenes.LoadSceneNow("One");
        var keeper = new GameObject("Keeper");
        var child = new GameObject("Keeper Child");
        child.transform.SetParent(keeper.transform);
        // The mark goes on the child, yet the keeper above it is expected to survive as well: a
        // parent must not be destroyed from over a surviving child.
        GameObject.DontDestroyOnLoad(child);

        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        // The request is carried out in the course of a frame, so one has to pass before the new
        // objects can be looked for.
        game.Frames(1);
        Assert.NotNull(GameObject.Find("From One"));
        Assert.NotNull(GameObject.Find("From Overlay"));
        // An additive load brings in objects but leaves the active scene as it was.
        Assert.Equal("One", SceneManager.GetActiveScene().name);

        SceneManager.LoadScene("Two");
        game.Frames(1);
        Assert.Null(GameObject.Find("From One"));
        // A single load clears what was added on top, not just the scene that was active.
        Assert.Null(GameObject.Find("From Overlay"));
        Assert.NotNull(GameObject.Find("From Two"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
    }

    [Fact]
    public void Loading_an_unknown_scene_says_which()
    {
        // No frame is run: the unknown name must fail in the call itself, where the caller can
        // still be seen.
        var error = Assert.Throws<SceneNotFoundException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("'Nowhere'", error.Message);
    }

    [Fact]
    public void Find_by_tag_and_name_see_only_active_objects_in_creation_order()
    {
        var first = new GameObject("Z1") { tag = "Enemy" };
        var hidden = new GameObject("Z2") { tag = "Enemy" };
        var third = new GameObject("Z3") { tag = "Enemy" };
        var parent = new GameObject("Ward");
        var nested = new GameObject("Z4") { tag = "Enemy" };
        // Z4 stays switched on itself and is hidden only through its parent, whereas Z2 is
        // switched off directly. Both kinds must be left out.
        nested.transform.SetParent(parent.transform);
        hidden.SetActive(false);
        parent.SetActive(false);

        Assert.Equal(new[] { first, third }, GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(first, GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.Find("Z2"));
        Assert.Null(GameObject.Find("Z4"));
        first.SetActive(false);
        // With Z1 off, the next active object in creation order takes its place.
        Assert.Same(third, GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void Components_are_found_on_children_and_descendants_but_not_inactive_ones_unless_asked()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        var grandchild = new GameObject("Grandchild");
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        var deep = grandchild.AddComponent<Counter>();
        Assert.Same(deep, root.GetComponentInChildren<Counter>());
        // Switches off the middle of the chain: the grandchild's own switch is still on, but its
        // Counter no longer counts as active.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(deep, root.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Counter>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Counter>());
    }

    private sealed class Detacher : Component
    {
        protected override void Awake()
        {
            // SetParent(null) takes the child out of Children while the loop runs, so the loop
            // walks a copy.
            foreach (Transform child in transform.Children.ToArray()) child.SetParent(null);
        }
    }

    [Fact]
    public void Children_moved_out_during_their_parents_creation_step_still_wake()
    {
        game.AddScene("Prints", () =>
        {
            // As a content file builds them: all there and active, none woken yet.
            var player = new GameObject("Player");
            foreach (string name in new[] { "Left Print", "Right Print", "Marker" })
            {
                var child = new GameObject(name);
                child.transform.SetParent(player.transform);
                // Added without its Awake, so the whole tree stands before any component wakes.
                // AddComponent would not show the case, as the counters would not be left waiting
                // for the load.
                child.AddComponentUnawoken(typeof(Counter));
            }
            // Its Awake empties the player's list of children. A waking pass that went down
            // through the parent only afterwards would miss all three counters.
            player.AddComponentUnawoken(typeof(Detacher));
        });
        game.Runtime.Scenes.LoadSceneNow("Prints");
        game.Frames(2);
        foreach (string name in new[] { "Left Print", "Right Print", "Marker" })
        {
            GameObject moved = GameObject.Find(name)!;
            Assert.Null(moved.transform.Parent);
            // Two updates in two frames show that the moved children woke in time for the first
            // frame, and were not woken or updated twice.
            Assert.Equal(2, moved.GetComponent<Counter>()!.updates);
        }
    }
}
