using System.Collections.Concurrent;
using System.Reflection;

namespace Nightward.Engine;

/// <summary>Which lifecycle moments a component type overrides, found once per type.</summary>
[Flags]
public enum ComponentCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Focus = 16,
    Triggers = 32,
    Collisions = 64,
    WillRender = 128,
}

internal static class ComponentCallbackTable
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> table = new();

    public static ComponentCallbacks For(Type type) => table.GetOrAdd(type, Find);

    private static ComponentCallbacks Find(Type type)
    {
        // One look at the methods each class below Component declares: asking for each lifecycle
        // method by name walked the whole class chain, Component's own methods included, ten times.
        ComponentCallbacks found = ComponentCallbacks.None;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? level = type; level != null && level != typeof(Component); level = level.BaseType)
        {
            foreach (MethodInfo method in level.GetMethods(declared))
            {
                ComponentCallbacks moment = MomentOf(method.Name);
                if (moment != ComponentCallbacks.None && method.GetBaseDefinition().DeclaringType == typeof(Component)) found |= moment;
            }
        }
        return found;
    }

    private static ComponentCallbacks MomentOf(string method) => method switch
    {
        "Update" => ComponentCallbacks.Update,
        "FixedUpdate" => ComponentCallbacks.FixedUpdate,
        "LateUpdate" => ComponentCallbacks.LateUpdate,
        "Start" => ComponentCallbacks.Start,
        "OnApplicationFocus" => ComponentCallbacks.Focus,
        "OnTriggerEnter" or "OnTriggerStay" or "OnTriggerExit" => ComponentCallbacks.Triggers,
        "OnCollisionEnter" => ComponentCallbacks.Collisions,
        "OnWillRenderObject" => ComponentCallbacks.WillRender,
        _ => ComponentCallbacks.None,
    };
}
