using System.Collections;

namespace Nightward.Engine;

/// <summary>
/// A piece of behaviour on a scene object. Override only the moments you need: the runtime looks
/// once per type at which ones are overridden and calls nothing else.
/// </summary>
public abstract class Component
{
    private bool enabledSelf = true;
    internal GameObject? owner;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyed;
    internal ComponentCallbacks callbacks;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>A disabled component gets no per-frame calls; its running sequences go on.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (owner != null && !destroyed) owner.Runtime.Objects.OnComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledQuietly(bool value) => enabledSelf = value;

    public bool isActiveAndEnabled => enabledSelf && owner != null && !destroyed && owner.activeInHierarchy;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    /// <summary>Just before a renderer on this object is drawn, once for each camera that draws it.</summary>
    protected virtual void OnWillRenderObject() { }

    // The runtime's ways in; the moments themselves stay protected for the components' own use.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunWillRenderObject() => OnWillRenderObject();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string other) => gameObject.CompareTag(other);

    /// <summary>Starts a timed sequence; its first step runs at once, up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => gameObject.Runtime.Sequences.Start(this, routine);

    /// <summary>
    /// A sequence made now and started later with <see cref="StartSequence(Sequence)"/>, once: for a
    /// moment of play that should make no garbage when it comes (a catch).
    /// </summary>
    public Sequence MakeSequence(IEnumerator routine) => SequenceScheduler.Make(this, routine);

    /// <summary>Starts a sequence made by <see cref="MakeSequence"/>; its first step runs at once.</summary>
    public Sequence StartSequence(Sequence made) => gameObject.Runtime.Sequences.Start(made);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => gameObject.Runtime.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time: a one-step sequence.</summary>
    public Sequence Invoke(Action action, float delay) => StartSequence(DelayedCall(action, delay));

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
