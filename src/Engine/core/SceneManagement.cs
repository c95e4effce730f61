namespace Nightward.Engine;

/// <summary>
/// Scene loading. A load asked for during a frame takes effect at the end of that frame, so no
/// component of a replaced scene runs another frame.
/// </summary>
public sealed class SceneManagement
{
    private readonly Runtime runtime;
    private readonly List<Scene> loaded = new();
    private readonly Queue<(string name, LoadSceneMode mode)> pending = new();
    private int nextHandle = 1;

    internal SceneManagement(Runtime runtime, ISceneSource? source)
    {
        this.runtime = runtime;
        Source = source;
        PersistentScene = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = new Scene("Untitled", nextHandle++);
        loaded.Add(ActiveScene);
    }

    public ISceneSource? Source { get; set; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Raised when a load has taken effect (after the new objects' creation steps).</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public bool HasPendingLoad => pending.Count > 0;

    public void LoadScene(string name, LoadSceneMode mode)
    {
        ISceneSource source = Source ?? throw new InvalidOperationException($"Cannot load scene '{name}': this game has no scene source.");
        if (!source.HasScene(name)) throw new SceneNotFoundException(name);
        pending.Enqueue((name, mode));
    }

    /// <summary>Loads at once, outside the frame loop: for hosts and tests setting up the first scene.</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        LoadScene(name, mode);
        Scene? last = null;
        while (pending.Count > 0) last = LoadOne();
        return last!;
    }

    internal void ProcessPendingLoads()
    {
        // A scene's creation steps may ask for more loads (a stage loads its pause menu).
        int guard = 0;
        while (pending.Count > 0)
        {
            if (++guard > 64) throw new InvalidOperationException("Scene loads keep asking for more scene loads; stopping after 64.");
            LoadOne();
        }
    }

    private Scene LoadOne()
    {
        var (name, mode) = pending.Dequeue();
        if (mode == LoadSceneMode.Single)
        {
            foreach (GameObject gameObject in runtime.Objects.All.ToArray())
            {
                if (gameObject.scene != PersistentScene && gameObject.transform.Parent == null) runtime.Objects.DestroyNow(gameObject);
            }
            foreach (Scene scene in loaded) scene.isLoaded = false;
            loaded.Clear();
            runtime.Objects.ProcessDestroyQueue();
            runtime.Clock.RestartFixedSteps();
        }
        var loadedScene = new Scene(name, nextHandle++);
        loaded.Add(loadedScene);
        Scene previousActive = ActiveScene;
        ActiveScene = loadedScene;
        IReadOnlyList<GameObject> roots = Source!.BuildScene(name, runtime);
        runtime.Physics.OnSceneBuilt();
        runtime.Navigation.OnSceneBuilt();
        foreach (GameObject root in roots)
        {
            if (root.activeSelf && !root.IsDestroyed) runtime.Objects.Activate(root);
        }
        if (mode == LoadSceneMode.Additive) ActiveScene = previousActive;
        SceneLoaded?.Invoke(loadedScene, mode);
        return loadedScene;
    }
}

public sealed class SceneNotFoundException(string name)
    : Exception($"No scene named '{name}': there is no content file for it.")
{
    public string SceneName { get; } = name;
}
