using System.Collections.Concurrent;
using System.Reflection;

namespace Nightward.Engine.Content;

/// <summary>
/// The members content may set on each class, looked up once per class: a stage sets some two
/// thousand values, and each reflection lookup by name, with its attribute checks, was made anew
/// for every one of them. The component classes are looked up as the game starts (on the worker
/// that makes the game while the window opens), the rest on first use.
/// </summary>
internal static class ContentMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> byClass = new();

    /// <summary>The settable member of <paramref name="type"/> named <paramref name="name"/>, or null.</summary>
    public static ContentMember? Find(Type type, string name)
    {
        Dictionary<string, ContentMember> members = byClass.GetOrAdd(type, Gather);
        if (members.TryGetValue(name, out ContentMember? member)) return member;
        // Not among the class's public members (or one whose lookup failed as the class was read):
        // asked for again, so a name no lookup can settle fails as it always did.
        MemberInfo? found = ContentLibrary.FindMember(type, name);
        return found == null ? null : new ContentMember(found);
    }

    public static void Prepare(Type type) => byClass.GetOrAdd(type, Gather);

    private static Dictionary<string, ContentMember> Gather(Type type)
    {
        var members = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        const BindingFlags wanted = BindingFlags.Instance | BindingFlags.Public;
        foreach (FieldInfo field in type.GetFields(wanted)) Add(members, type, field.Name);
        foreach (PropertyInfo property in type.GetProperties(wanted)) Add(members, type, property.Name);
        return members;
    }

    private static void Add(Dictionary<string, ContentMember> members, Type type, string name)
    {
        if (members.ContainsKey(name)) return;
        try
        {
            // The one lookup by name that content has always used, so the same member is found.
            if (ContentLibrary.FindMember(type, name) is MemberInfo member) members[name] = new ContentMember(member);
        }
        catch (AmbiguousMatchException)
        {
        }
    }
}
