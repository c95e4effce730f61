using System.Numerics;

namespace Nightward.Engine;

/// <summary>A scene object: a name, a tag, a layer, a placement, children and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeOwn = true;
    internal bool destroyed;
    internal bool destroyQueued;

    public string name;
    public string tag = Tags.Untagged;
    /// <summary>Layer number 0..31; see <see cref="LayerMask"/> for the names.</summary>
    public int layer;

    public GameObject(string name = "GameObject") : this(Runtime.Current, name, register: true)
    {
    }

    internal GameObject(Runtime runtime, string name, bool register)
    {
        Runtime = runtime;
        this.name = name;
        transform = new Transform(this);
        scene = runtime.Scenes.ActiveScene;
        if (register) runtime.Objects.Register(this);
    }

    public Transform transform { get; }
    public Scene scene { get; private set; }
    internal Runtime Runtime { get; }

    public bool activeSelf => activeOwn;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (Transform? walk = transform; walk != null; walk = walk.Parent)
            {
                if (!walk.gameObject.activeOwn) return false;
            }
            return true;
        }
    }

    /// <summary>True once destroyed; a reference to it then stands for "no object".</summary>
    public bool IsDestroyed => destroyed;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeOwn == value) return;
        bool wasActive = activeInHierarchy;
        activeOwn = value;
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Sets the own active flag without lifecycle calls, for objects still being built.</summary>
    internal void SetActiveQuietly(bool value) => activeOwn = value;

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool isActive = activeInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) Runtime.Objects.Activate(this);
        else Runtime.Objects.Deactivate(this);
    }

    /// <summary>Adds a component; its creation step and enable run at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        Runtime.Objects.Awaken(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        Component component = Create(type);
        Attach(component);
        Runtime.Objects.Awaken(component);
        return component;
    }

    /// <summary>Adds without the creation step, so content can set field values first.</summary>
    internal Component AddComponentUnawoken(Type type)
    {
        Component component = Create(type);
        Attach(component);
        return component;
    }

    private static Component Create(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be created.");
        return (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create a '{type.FullName}'."));
    }

    private void Attach(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{name}': the object was destroyed.");
        component.owner = this;
        component.callbacks = ComponentCallbackTable.For(component.GetType());
        components.Add(component);
        Runtime.Objects.Track(component);
        if (component is Rendering.Renderer) Runtime.Rendering.MakeRoomForRenderer();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component component in components)
        {
            if (!component.destroyed && component is T match) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component component in components)
        {
            if (!component.destroyed && type.IsInstanceOfType(component)) return component;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component component in components)
        {
            if (!component.destroyed && component is T match) found.Add(match);
        }
        return found.ToArray();
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only list would box its enumerator on every call.
        IReadOnlyList<Transform> children = transform.Children;
        for (int index = 0; index < children.Count; index++)
        {
            Transform child = children[index];
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    internal void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component component in components)
        {
            if (!component.destroyed && component is T match) found.Add(match);
        }
        IReadOnlyList<Transform> children = transform.Children;
        for (int index = 0; index < children.Count; index++)
        {
            Transform child = children[index];
            if (includeInactive || child.gameObject.activeSelf) child.gameObject.CollectInChildren(found, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? walk = transform; walk != null; walk = walk.Parent)
        {
            T? found = walk.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void MoveToScene(Scene target)
    {
        scene = target;
        foreach (Transform child in transform.Children) child.gameObject.MoveToScene(target);
    }

    // The familiar lookups, all over the current game's active objects.

    /// <summary>The first active object with this name, in creation order.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Objects.FindByName(name);

    /// <summary>The first active object with this tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Objects.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Objects.FindAllByTag(tag);

    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.Objects.FindComponent<T>();

    public static T[] FindObjectsOfType<T>() where T : class => Runtime.Current.Objects.FindComponents<T>();

    /// <summary>As <see cref="FindObjectsOfType{T}()"/>, into a list of the caller's: no garbage once the list has room.</summary>
    public static void FindObjectsOfType<T>(List<T> results) where T : class => Runtime.Current.Objects.FindComponents(results);

    /// <summary>A copy of a live object and its children; the copy's components start as if created.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Objects.Clone(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original) =>
        Runtime.Current.Objects.Clone(original, original.transform.position, original.transform.rotation, null);

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? target, float delay = 0f)
    {
        if (target == null || target.destroyed) return;
        target.Runtime.Objects.QueueDestroy(target, delay);
    }

    public static void Destroy(Component? target)
    {
        if (target?.owner == null || target.destroyed) return;
        target.owner.Runtime.Objects.QueueDestroy(target);
    }

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        Transform root = target.transform.root;
        root.gameObject.MoveToScene(target.Runtime.Scenes.PersistentScene);
    }

    public override string ToString() => name;
}
