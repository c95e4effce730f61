using System.Reflection;

namespace Nightward.Engine.Content;

/// <summary>The component classes that content files may name, by their class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public ComponentTypes(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (Assembly assembly in assemblies) Add(assembly);
    }

    public void Add(Assembly assembly)
    {
        foreach (Type type in assembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsClass || !typeof(Component).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null) continue;
            if (byName.TryGetValue(type.Name, out Type? existing) && existing != type)
                throw new InvalidOperationException($"Two component classes are named '{type.Name}': {existing.FullName} and {type.FullName}.");
            byName[type.Name] = type;
        }
    }

    /// <summary>
    /// Looks up each class's frame moments and the members content may set, once a process, so a
    /// scene's first load does not stop for that reflection (the game does it while the window opens);
    /// without it each class is looked up as a scene first uses it.
    /// </summary>
    public void Prepare()
    {
        foreach (Type type in byName.Values)
        {
            ComponentCallbackTable.For(type);
            ContentMembers.Prepare(type);
        }
    }

    public Type? Find(string name) => byName.TryGetValue(name, out Type? type) ? type : null;
}
