/*
 * Keeps the list of game objects and drives their components from creation to destruction. A new
 * component is tracked by its callback flags and woken by Awaken, which queues it for a Start; the
 * per-frame loops pass over it until that Start has run. Destroy requests are queued,
 * ProcessDestroyQueue carries them out, and Compact then drops the dead entries. Clone builds a
 * whole hierarchy asleep, copies values into it and only then activates it. The per-frame lists
 * are walked by index because callbacks may add to them, and flags on each component keep a
 * repeated call from running a step twice.
 */
using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Nightward.Engine;

/// <summary>
/// The runtime's objects and the lists of components that want per-frame, per-step and focus
/// calls. Lists only grow during a frame; destroyed entries go at the end of the frame.
/// </summary>
public sealed class ObjectRegistry
{
    private static readonly Predicate<GameObject> IsDestroyedObject = gameObject => gameObject.destroyed;
    private static readonly Predicate<Component> IsDestroyedComponent = component => component.destroyed;

    private readonly Runtime runtime;
    /// <summary>
    /// In registration order, which decides what "first" means in the lookups. A destroyed object
    /// stays listed until Compact, so readers must test its state.
    /// </summary>
    private readonly List<GameObject> objects = new();
    private readonly List<Component> updates = new();
    private readonly List<Component> fixedUpdates = new();
    private readonly List<Component> lateUpdates = new();
    private readonly List<Component> focusListeners = new();
    private readonly List<Component> willRender = new();
    /// <summary>
    /// Enabled components that wait for their Start. One disabled and enabled again before its turn
    /// is listed twice; its started flag makes the second entry do nothing.
    /// </summary>
    private readonly List<Component> pendingStarts = new();
    // Room enough that what play destroys (a key picked up) does not grow the queues.
    private readonly List<GameObject> destroyQueue = new(16);
    private readonly List<Component> componentDestroyQueue = new(16);
    /// <summary>
    /// Holds deadlines in clock time, not remaining seconds. An object may be listed more than
    /// once, since destroyQueued is only checked when an entry falls due.
    /// </summary>
    private readonly List<(GameObject target, float time)> delayedDestroys = new();
    /// <summary>
    /// Raised by each destruction and cleared by Compact, so a frame in which nothing died skips
    /// the sweep through the lists.
    /// </summary>
    private bool anythingDestroyed;
    /// <summary>A Start is running: one that sends a message starts nothing else out of turn.</summary>
    private bool startingNow;

    internal ObjectRegistry(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// True while some component listens for OnWillRenderObject. Without one, a frame nobody
    /// looks at (a solver's trial) may leave out the picture: choosing what each camera sees
    /// changes nothing else.
    /// </summary>
    public bool HasWillRenderHooks => willRender.Count > 0;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> All => objects;

    internal void Register(GameObject gameObject) => objects.Add(gameObject);

    /// <summary>
    /// Files the component under each callback it has: one with Update and LateUpdate goes into two
    /// lists. The callbacks field must be set first, as Attach does. Components of inactive objects
    /// are filed too, so the loops check for activity themselves.
    /// </summary>
    internal void Track(Component component)
    {
        ComponentCallbacks callbacks = component.callbacks;
        if ((callbacks & ComponentCallbacks.Update) != 0) updates.Add(component);
        if ((callbacks & ComponentCallbacks.FixedUpdate) != 0) fixedUpdates.Add(component);
        if ((callbacks & ComponentCallbacks.LateUpdate) != 0) lateUpdates.Add(component);
        if ((callbacks & ComponentCallbacks.Focus) != 0) focusListeners.Add(component);
        if ((callbacks & ComponentCallbacks.WillRender) != 0) willRender.Add(component);
    }

    /// <summary>Creation step and enable of a component whose object is active.</summary>
    internal void Awaken(Component component)
    {
        if (component.destroyed || component.owner == null || !component.owner.activeInHierarchy) return;
        if (!component.awoken)
        {
            // Set before the call, so an Awake that switches its own object off and on does not
            // run a second time.
            component.awoken = true;
            component.RunAwake();
        }
        // Awake may have destroyed or disabled the component or hidden its object, or toggled the
        // object so that a nested call has already enabled it. A component disabled from the
        // outset also stops here: it has had its Awake, but gets OnEnable and Start only once
        // enabled.
        if (component.destroyed || !component.enabled || component.enableCalled || !component.owner.activeInHierarchy) return;
        component.enableCalled = true;
        component.RunOnEnable();
        // A component enabled again after its Start gets OnEnable alone.
        if (!component.started) pendingStarts.Add(component);
    }

    /// <summary>
    /// Wakes the object's own components before its children, so a parent's Awake and OnEnable come
    /// first. Components already awake and enabled are passed over by Awaken.
    /// </summary>
    internal void Activate(GameObject gameObject)
    {
        // The children as they are before any creation step: one may move a child out from
        // under its parent, and that child must wake all the same.
        // Copied into a pooled array: an object shown in play (a hint's panel) wakes without garbage.
        int count = gameObject.transform.childCount;
        // The rented array may be longer than asked, so the loops are bounded by count and not by
        // its length.
        Transform[]? children = count == 0 ? null : ArrayPool<Transform>.Shared.Rent(count);
        for (int index = 0; index < count; index++) children![index] = gameObject.transform.GetChild(index);
        // By index: a creation step may add components to the same object.
        for (int index = 0; index < gameObject.components.Count; index++) Awaken(gameObject.components[index]);
        if (children == null) return;
        for (int index = 0; index < count; index++)
        {
            // Tested now and not when the children were listed: a creation step may since have
            // hidden or destroyed the child.
            if (children[index].gameObject.activeInHierarchy) Activate(children[index].gameObject);
        }
        // Without this the pooled array would keep the transforms reachable after their objects
        // are gone.
        Array.Clear(children, 0, count);
        ArrayPool<Transform>.Shared.Return(children);
    }

    /// <summary>
    /// Runs after the active flag has changed, so an OnDisable already sees its object as inactive.
    /// </summary>
    internal void Deactivate(GameObject gameObject)
    {
        foreach (Component component in gameObject.components) Disable(component);
        // Disabling a single component goes through Disable alone and does not stop sequences;
        // hiding the object does.
        runtime.Sequences.StopAllOn(gameObject);
        for (int index = 0; index < gameObject.transform.childCount; index++)
        {
            GameObject child = gameObject.transform.GetChild(index).gameObject;
            // A child with its own flag off was inactive before, so its subtree has nothing to
            // disable.
            if (child.activeSelf) Deactivate(child);
        }
    }

    private static void Disable(Component component)
    {
        // OnDisable only answers an earlier OnEnable, so callers may pass components that were
        // never enabled.
        if (!component.enableCalled) return;
        component.enableCalled = false;
        component.RunOnDisable();
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        // On an inactive object only the flag changes; Awaken reads it when the object is
        // activated.
        if (component.owner == null || !component.owner.activeInHierarchy) return;
        if (component.enabled) Awaken(component);
        else Disable(component);
    }

    /// <summary>
    /// Nothing reaches a component before its Start: a focus change, a contact, a button or a draw
    /// that comes to a component still waiting (its scene came in this frame, or something made it
    /// mid-step) first runs every Start that is due, in creation order. False for a component that
    /// cannot start yet (disabled, or on an inactive object): it hears nothing until it has started.
    /// </summary>
    internal bool ReadyForMessages(Component component)
    {
        // While a Start pass runs, no second one is begun: a component whose turn has not come
        // yields false. One inside its own Start already counts as started and does hear messages.
        if (!component.started && !startingNow) RunPendingStarts();
        return component.started;
    }

    internal void RunPendingStarts()
    {
        if (startingNow) return;
        startingNow = true;
        try
        {
            RunEveryPendingStart();
        }
        finally
        {
            // Reset even when a Start throws, or no later Start could run. The list is then left
            // uncleared, and the next pass skips the entries already started.
            startingNow = false;
        }
    }

    private void RunEveryPendingStart()
    {
        // The count is read anew each round, so a component created and enabled by a Start gets
        // its own Start in this same pass.
        for (int index = 0; index < pendingStarts.Count; index++)
        {
            Component component = pendingStarts[index];
            // An entry that is disabled or inactive at its turn is dropped by the Clear below;
            // Awaken queues it again when it is next enabled.
            if (component.started || !component.isActiveAndEnabled) continue;
            component.started = true;
            component.RunStart();
        }
        pendingStarts.Clear();
    }

    internal void RunFixedUpdates()
    {
        for (int index = 0; index < fixedUpdates.Count; index++)
        {
            Component component = fixedUpdates[index];
            if (component.started && component.isActiveAndEnabled) component.RunFixedUpdate();
        }
    }

    internal void RunUpdates()
    {
        // Components added by an Update are reached in this same pass, but are skipped unless a
        // message has already made their Start run.
        for (int index = 0; index < updates.Count; index++)
        {
            Component component = updates[index];
            if (component.started && component.isActiveAndEnabled) component.RunUpdate();
        }
    }

    internal void RunLateUpdates()
    {
        for (int index = 0; index < lateUpdates.Count; index++)
        {
            Component component = lateUpdates[index];
            if (component.started && component.isActiveAndEnabled) component.RunLateUpdate();
        }
    }

    internal void DispatchFocus(bool focused)
    {
        for (int index = 0; index < focusListeners.Count; index++)
        {
            Component component = focusListeners[index];
            if (component.isActiveAndEnabled && ReadyForMessages(component)) component.RunApplicationFocus(focused);
        }
    }

    /// <summary>Calls the "before drawn" hook of every active component on this object.</summary>
    public void DispatchWillRender(GameObject gameObject)
    {
        foreach (Component component in gameObject.components)
        {
            if ((component.callbacks & ComponentCallbacks.WillRender) != 0 && component.isActiveAndEnabled && ReadyForMessages(component))
                component.RunWillRenderObject();
        }
    }

    // Lookups over active objects.

    internal GameObject? FindByName(string name)
    {
        foreach (GameObject gameObject in objects)
        {
            // The activity test also rules out destroyed objects still listed. One merely queued
            // for destruction is still found until the queue is processed.
            if (gameObject.name == name && gameObject.activeInHierarchy) return gameObject;
        }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (GameObject gameObject in objects)
        {
            if (gameObject.tag == tag && gameObject.activeInHierarchy) return gameObject;
        }
        return null;
    }

    internal GameObject[] FindAllByTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (GameObject gameObject in objects)
        {
            if (gameObject.tag == tag && gameObject.activeInHierarchy) found.Add(gameObject);
        }
        return found.ToArray();
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (GameObject gameObject in objects)
        {
            // Only the object must be active; a disabled component on it is found as well.
            if (!gameObject.activeInHierarchy) continue;
            T? found = gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal T[] FindComponents<T>() where T : class
    {
        var found = new List<T>();
        FindComponents(found);
        return found.ToArray();
    }

    /// <summary>Every active component of the type, in creation order, into <paramref name="found"/> (emptied first).</summary>
    internal void FindComponents<T>(List<T> found) where T : class
    {
        found.Clear();
        foreach (GameObject gameObject in objects)
        {
            if (!gameObject.activeInHierarchy) continue;
            foreach (Component component in gameObject.components)
            {
                if (!component.destroyed && component is T match) found.Add(match);
            }
        }
    }

    // Copies.

    internal GameObject Clone(GameObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (original.destroyed) throw new InvalidOperationException($"Cannot copy '{original.name}': it was destroyed.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = CopyHierarchy(original, parent, map);
        // A second pass, because a field may refer to any object in the hierarchy: the map must be
        // complete before references are translated.
        foreach (var (source, target) in map.ToArray())
        {
            if (source is Component sourceComponent) CopyFields(sourceComponent, (Component)target, map);
        }
        if (parent == null) copy.MoveToScene(runtime.Scenes.ActiveScene);
        // World placement, set after parenting, replaces the local position and rotation taken
        // from the original. It comes before Activate, so Awake sees the final placement and the
        // copied field values.
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        if (copy.activeInHierarchy) Activate(copy);
        return copy;
    }

    private GameObject CopyHierarchy(GameObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(runtime, original.name, register: true)
        {
            tag = original.tag,
            layer = original.layer,
        };
        copy.SetActiveQuietly(original.activeSelf);
        map[original] = copy;
        map[original.transform] = copy.transform;
        if (parent != null) copy.transform.SetParent(parent, worldPositionStays: false);
        copy.transform.localPosition = original.transform.localPosition;
        copy.transform.localRotation = original.transform.localRotation;
        copy.transform.localScale = original.transform.localScale;
        foreach (Component component in original.components)
        {
            // Left out of the map too, so a reference to a destroyed component keeps pointing at
            // the original.
            if (component.destroyed) continue;
            Component target = copy.AddComponentUnawoken(component.GetType());
            target.SetEnabledQuietly(component.enabled);
            map[component] = target;
        }
        foreach (Transform child in original.transform.Children) CopyHierarchy(child.gameObject, copy.transform, map);
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        // Each level handles only the members it declares. Stopping at Component keeps engine
        // state such as owner and awoken from being copied over.
        for (Type? type = source.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly) continue;
                field.SetValue(target, Remap(field.GetValue(source), map));
            }
            foreach (PropertyInfo property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!property.CanRead || !property.CanWrite || property.GetIndexParameters().Length > 0) continue;
                // CanWrite is also true for a private setter; GetSetMethod returns null for one,
                // which leaves such properties out.
                if (property.GetSetMethod() == null || property.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                property.SetValue(target, Remap(property.GetValue(source), map));
            }
        }
    }

    /// <summary>References into the copied hierarchy point at the copy's own objects.</summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Transform or Component:
                // A reference to something outside the copied hierarchy is kept, so original and
                // copy share that target.
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Array array when IsSceneReference(array.GetType().GetElementType()):
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int index = 0; index < array.Length; index++) copy.SetValue(Remap(array.GetValue(index), map), index);
                return copy;
            }
            case Array array:
                // A new array with the same elements: changing a slot in the copy leaves the
                // original alone, but objects in the slots are shared.
                return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                // Recursion also gives lists and arrays nested in the list their own copies.
                foreach (object? item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsSceneReference(Type? type) =>
        type != null && (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type));

    // Destruction.

    internal void QueueDestroy(GameObject target, float delay)
    {
        if (delay > 0f)
        {
            // At clock time 10 a delay of 2.5 stores 12.5; the first processing at or after 12.5
            // destroys the object.
            delayedDestroys.Add((target, runtime.Clock.Time + delay));
            return;
        }
        if (target.destroyQueued) return;
        target.destroyQueued = true;
        destroyQueue.Add(target);
    }

    internal void QueueDestroy(Component target) => componentDestroyQueue.Add(target);

    internal void ProcessDestroyQueue()
    {
        if (delayedDestroys.Count > 0)
        {
            float now = runtime.Clock.Time;
            // Backwards, so RemoveAt does not shift entries still to be visited.
            for (int index = delayedDestroys.Count - 1; index >= 0; index--)
            {
                if (delayedDestroys[index].time > now) continue;
                QueueDestroy(delayedDestroys[index].target, 0f);
                delayedDestroys.RemoveAt(index);
            }
        }
        // Components go before objects, and both loops reread their count: an object queued by a
        // component's OnDestroy still goes in this call, while a component queued during the
        // object loop waits for the next.
        for (int index = 0; index < componentDestroyQueue.Count; index++) DestroyComponentNow(componentDestroyQueue[index]);
        componentDestroyQueue.Clear();
        for (int index = 0; index < destroyQueue.Count; index++) DestroyNow(destroyQueue[index]);
        destroyQueue.Clear();
        if (anythingDestroyed) Compact();
    }

    /// <summary>Destroys at once: used by single scene loads, which replace a whole scene.</summary>
    internal void DestroyNow(GameObject target)
    {
        if (target.destroyed) return;
        target.transform.DetachFromParent();
        DestroyRecursive(target);
    }

    private void DestroyRecursive(GameObject target)
    {
        // Children still count as active although their parent is already marked destroyed, since
        // activeInHierarchy tests the destroyed flag of the object itself only.
        bool wasActive = target.activeInHierarchy;
        foreach (Component component in target.components)
        {
            if (wasActive) Disable(component);
        }
        // A separate loop, so every OnDisable on the object comes before the first OnDestroy. A
        // component that never had its Awake gets no OnDestroy.
        foreach (Component component in target.components)
        {
            if (component.awoken && !component.destroyed) component.RunOnDestroy();
            component.destroyed = true;
        }
        runtime.Sequences.StopAllOn(target);
        target.destroyed = true;
        anythingDestroyed = true;
        for (int index = 0; index < target.transform.childCount; index++) DestroyRecursive(target.transform.GetChild(index).gameObject);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.destroyed) return;
        Disable(component);
        if (component.awoken) component.RunOnDestroy();
        runtime.Sequences.StopAll(component);
        component.destroyed = true;
        // Taken off its object at once, unlike in DestroyRecursive, where components stay listed
        // and are only flagged.
        component.owner?.components.Remove(component);
        anythingDestroyed = true;
    }

    /// <summary>
    /// RemoveAll keeps the order of the survivors, so creation order holds for lookups and updates.
    /// </summary>
    private void Compact()
    {
        anythingDestroyed = false;
        objects.RemoveAll(IsDestroyedObject);
        updates.RemoveAll(IsDestroyedComponent);
        fixedUpdates.RemoveAll(IsDestroyedComponent);
        lateUpdates.RemoveAll(IsDestroyedComponent);
        focusListeners.RemoveAll(IsDestroyedComponent);
        willRender.RemoveAll(IsDestroyedComponent);
        pendingStarts.RemoveAll(IsDestroyedComponent);
    }

    /// <summary>Objects tagged or named as asked, among all live objects, active or not.</summary>
    internal IEnumerable<GameObject> InScene(Scene scene)
    {
        // Runs lazily over the live list: creating an object while enumerating makes the next step
        // throw, so callers that do so need a copy first. Marking objects destroyed is fine, as
        // the list changes only in Compact.
        foreach (GameObject gameObject in objects)
        {
            if (!gameObject.destroyed && gameObject.scene == scene) yield return gameObject;
        }
    }
}
