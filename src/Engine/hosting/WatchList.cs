/*
 * Resolves "Type.field" labels once, by reflection, and then writes their current values as one
 * "watch" trace line per Write call. The constructor turns each label into a type and a member,
 * and fails at once on a bad label. Write looks up the component anew for each label, reads the
 * member and hands the value to AppendValue, which chooses a JSON form by run-time type. The
 * trace's shared line buffer is in use from Begin to End, so nothing else may start a trace line
 * in between.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Nightward.Engine.Content;

namespace Nightward.Engine.Hosting;

/// <summary>
/// The "Type.field" values a run watches: each frame, the value on the first active component of
/// that type (null when there is none), and the position of the object with the followed tag
/// (under the tag's name with its first letter in lower case).
/// </summary>
public sealed class WatchList
{
    private readonly List<(string label, Type type, MemberInfo member)> watched = new();
    private readonly string followedTag;
    private readonly string followedKey;

    public WatchList(IEnumerable<string> labels, ComponentTypes types, string followedTag)
    {
        // Checked first because the key below reads the tag's first character.
        if (string.IsNullOrEmpty(followedTag)) throw new ArgumentException("The watch list follows an object by its tag, and the tag is empty.", nameof(followedTag));
        this.followedTag = followedTag;
        // "Player" becomes "player"; a one-letter tag works too, since the rest is then an empty
        // string.
        followedKey = char.ToLowerInvariant(followedTag[0]) + followedTag[1..];
        foreach (string label in labels)
        {
            int dot = label.IndexOf('.');
            // Rejects a missing dot (-1), a leading dot (0) and a trailing dot, so both halves
            // have at least one character. The split is at the first dot: "Player.speed" gives
            // "Player" and "speed".
            if (dot <= 0 || dot == label.Length - 1) throw new ArgumentException($"--watch takes Type.field, not '{label}'.");
            string typeName = label[..dot];
            string memberName = label[(dot + 1)..];
            Type type = types.Find(typeName) ?? throw new ArgumentException($"--watch: no component named '{typeName}'.");
            // Run-time state is mostly kept from content, not from the watch.
            const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // A field wins over a property of the same name. Reflection does not return private
            // members declared on a base class, so those must be watched through the type that
            // declares them.
            MemberInfo member = (MemberInfo?)type.GetField(memberName, AnyInstance)
                ?? type.GetProperty(memberName, AnyInstance)
                ?? throw new ArgumentException($"--watch: {typeName} has no field '{memberName}'.");
            watched.Add((label, type, member));
        }
    }

    public void Write(TraceWriter trace, Runtime runtime)
    {
        StringBuilder builder = trace.Begin(runtime, "watch");
        builder.Append(", \"values\": {");
        for (int index = 0; index < watched.Count; index++)
        {
            var (label, type, member) = watched[index];
            if (index > 0) builder.Append(", ");
            TraceWriter.AppendString(builder, label);
            builder.Append(": ");
            // Searched again on each write, so the value follows whichever object is active now
            // rather than one that has since been destroyed or switched off.
            Component? component = FirstActive(runtime, type);
            // Reading a property runs its getter, so a watched getter with side effects would
            // change the run being traced.
            object? value = component == null ? null
                : member is FieldInfo field ? field.GetValue(component) : ((PropertyInfo)member).GetValue(component);
            AppendValue(builder, value);
        }
        builder.Append("}, ");
        TraceWriter.AppendString(builder, followedKey);
        builder.Append(": ");
        // With no tagged object the whole expression is null and "null" is written; otherwise the
        // nullable position boxes to a plain Vector3 and matches that case.
        AppendValue(builder, runtime.Objects.FindByTag(followedTag)?.transform.position);
        trace.End();
    }

    private static Component? FirstActive(Runtime runtime, Type type)
    {
        foreach (GameObject gameObject in runtime.Objects.All)
        {
            if (!gameObject.activeInHierarchy) continue;
            foreach (Component component in gameObject.Components)
            {
                // Components of a derived type count as matches too. The first hit in object
                // order, then component order, is taken.
                if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
            }
        }
        return null;
    }

    /// <summary>
    /// Calls itself for list items and object names, so nested lists become nested arrays and
    /// vectors inside lists keep their array form.
    /// </summary>
    private static void AppendValue(StringBuilder builder, object? value)
    {
        switch (value)
        {
            case null: builder.Append("null"); break;
            case bool flag: builder.Append(flag ? "true" : "false"); break;
            case float number: builder.Append(TraceWriter.Number(number)); break;
            case double number: builder.Append(TraceWriter.Number(number)); break;
            case int number: builder.Append(number); break;
            case string text: TraceWriter.AppendString(builder, text); break;
            case Vector3 vector:
                builder.Append('[').Append(TraceWriter.Number(vector.X)).Append(", ").Append(TraceWriter.Number(vector.Y))
                    .Append(", ").Append(TraceWriter.Number(vector.Z)).Append(']');
                break;
            case Vector2 vector:
                builder.Append('[').Append(TraceWriter.Number(vector.X)).Append(", ").Append(TraceWriter.Number(vector.Y)).Append(']');
                break;
            case Color color:
                builder.Append('[').Append(TraceWriter.Number(color.r)).Append(", ").Append(TraceWriter.Number(color.g)).Append(", ")
                    .Append(TraceWriter.Number(color.b)).Append(", ").Append(TraceWriter.Number(color.a)).Append(']');
                break;
            case Enum choice: TraceWriter.AppendString(builder, choice.ToString()); break;
            // A destroyed object is written as null instead of having its name read; components
            // below are treated the same and otherwise give their object's name.
            case GameObject gameObject: AppendValue(builder, gameObject.IsDestroyed ? null : gameObject.name); break;
            case Component component: AppendValue(builder, component.IsDestroyed ? null : component.gameObject.name); break;
            // Arrays implement IList as well, so they take this path; an empty list gives [].
            case IList list:
                builder.Append('[');
                for (int index = 0; index < list.Count; index++)
                {
                    if (index > 0) builder.Append(", ");
                    AppendValue(builder, list[index]);
                }
                builder.Append(']');
                break;
            // Types without a case above are written as quoted text, even numeric ones: a long of
            // 5 comes out as "5".
            default: TraceWriter.AppendString(builder, value.ToString() ?? ""); break;
        }
    }
}
