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
        ComponentCallbacks found = ComponentCallbacks.None;
        if (Overrides(type, "Update")) found |= ComponentCallbacks.Update;
        if (Overrides(type, "FixedUpdate")) found |= ComponentCallbacks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) found |= ComponentCallbacks.LateUpdate;
        if (Overrides(type, "Start")) found |= ComponentCallbacks.Start;
        if (Overrides(type, "OnApplicationFocus")) found |= ComponentCallbacks.Focus;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay")
            || Overrides(type, "OnTriggerExit")) found |= ComponentCallbacks.Triggers;
        if (Overrides(type, "OnCollisionEnter")) found |= ComponentCallbacks.Collisions;
        if (Overrides(type, "OnWillRenderObject")) found |= ComponentCallbacks.WillRender;
        return found;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
