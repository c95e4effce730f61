/*
 * Converts a JSON value into the object a field needs, going by the field's declared type and then
 * checking that the JSON fits it. Read is the one way in: it tests the type in a fixed order and
 * hands over to a helper, and the helpers for arrays, lists, slots and plain objects call Read
 * again for their parts. Nothing is stored between calls; the ValueContext handed down carries the
 * scene build, for looking up references and assets, and a Field path that grows with depth, such
 * as waves[2].delay. Input that does not fit ends the whole read with the exception from
 * context.Fault.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Nightward.Engine.Content;

/// <summary>Turns a JSON value of a content file into a value of a field's type.</summary>
internal static class ValueReader
{
    /// <summary>
    /// The order of the tests matters: a List&lt;&gt; or a slot class can also pass the
    /// plain-object test at the end, so it must be caught earlier. Null comes back only for JSON
    /// null, and only where the type takes it.
    /// </summary>
    public static object? Read(JsonElement value, Type type, ValueContext context)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (value.ValueKind == JsonValueKind.Null) return null;
            // An int? is read as an int from here on, since reflection stores a boxed int in an
            // int? field as it is.
            type = nullable;
        }
        if (type == typeof(float)) return Single(value, context);
        if (type == typeof(double)) return Number(value, context);
        if (type == typeof(int))
        {
            // TryGetInt32 returns false for 2.5 and for 3000000000, so fractions and overflow
            // reach the fault instead of being rounded or wrapped.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole)) return whole;
            throw context.Fault($"expected a whole number, got {Describe(value)}");
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            throw context.Fault($"expected true or false, got {Describe(value)}");
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String) return value.GetString();
            if (value.ValueKind == JsonValueKind.Null) return null;
            throw context.Fault($"expected a text, got {Describe(value)}");
        }
        if (type.IsEnum) return ReadEnum(value, type, context);
        if (type == typeof(Vector2)) { float[] parts = Numbers(value, 2, 2, context); return new Vector2(parts[0], parts[1]); }
        if (type == typeof(Vector3)) { float[] parts = Numbers(value, 3, 3, context); return new Vector3(parts[0], parts[1], parts[2]); }
        if (type == typeof(Vector4)) { float[] parts = Numbers(value, 4, 4, context); return new Vector4(parts[0], parts[1], parts[2], parts[3]); }
        if (type == typeof(Quaternion))
        {
            float[] parts = Numbers(value, 3, 4, context);
            // Three numbers are angles for QuaternionMath.Euler; four are x, y, z, w scaled to
            // length 1, so [0, 0, 0, 2] gives (0, 0, 0, 1).
            return parts.Length == 3 ? QuaternionMath.Euler(parts[0], parts[1], parts[2]) : Quaternion.Normalize(new Quaternion(parts[0], parts[1], parts[2], parts[3]));
        }
        if (type == typeof(Color)) return ReadColor(value, context);
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return ReadReference(value, type, context);
        if (type.IsArray) return ReadArray(value, type.GetElementType()!, context);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, context);
        if (context.Build.Library.Assets.Serves(type) || type == typeof(Template)) return ReadAsset(value, type, context);
        if (type.IsDefined(typeof(NamedSlotsAttribute), inherit: false)) return ReadSlots(value, type, context);
        // What is left must be a class with a public parameterless constructor, because
        // ReadPlainObject creates it empty and then fills it.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null) return ReadPlainObject(value, type, context);
        throw context.Fault($"fields of type {type.Name} cannot be set from content");
    }

    private static double Number(JsonElement value, ValueContext context)
    {
        if (value.ValueKind != JsonValueKind.Number) throw context.Fault($"expected a number, got {Describe(value)}");
        double number = value.GetDouble();
        // JSON puts no limit on size: 1e400 is a valid number there, but GetDouble turns it into
        // infinity.
        if (!double.IsFinite(number)) throw context.Fault($"the number {Describe(value)} is too large");
        return number;
    }

    /// <summary>A number that must also fit a float: 1e39 is finite as a double but not as a float.</summary>
    private static float Single(JsonElement value, ValueContext context)
    {
        // Number has already refused other kinds of value; the cast itself does not throw but
        // yields infinity, so the check has to follow it.
        float number = (float)Number(value, context);
        if (!float.IsFinite(number)) throw context.Fault($"the number {Describe(value)} is too large");
        return number;
    }

    /// <summary>
    /// Both bounds are inclusive and the result is as long as the list, so callers with a range
    /// tell the forms apart by its length.
    /// </summary>
    private static float[] Numbers(JsonElement value, int least, int most, ValueContext context)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < least || value.GetArrayLength() > most)
            throw context.Fault(least == most ? $"expected a list of {least} numbers, got {Describe(value)}" : $"expected a list of {least} to {most} numbers, got {Describe(value)}");
        var parts = new float[value.GetArrayLength()];
        int index = 0;
        foreach (JsonElement part in value.EnumerateArray()) parts[index++] = Single(part, context);
        return parts;
    }

    private static object ReadEnum(JsonElement value, Type type, ValueContext context)
    {
        // TryParse also accepts digits and comma-joined names, even when no member has the
        // resulting value; IsDefined turns those away.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: true, out object? parsed) && Enum.IsDefined(type, parsed!))
            return parsed!;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && Enum.IsDefined(type, number))
            return Enum.ToObject(type, number);
        throw context.Fault($"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(value)}");
    }

    private static Color ReadColor(JsonElement value, ValueContext context)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!.TrimStart('#');
            // The length is checked apart from the digits because a hex parse would also take
            // shorter text, such as "fff".
            if ((text.Length == 6 || text.Length == 8) && uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint packed))
            {
                // Six digits lack alpha, so they move up one byte and get a full one: ff8000
                // becomes ff8000ff, which unpacks to red 1, green 128/255, blue 0, alpha 1.
                if (text.Length == 6) packed = (packed << 8) | 0xFF;
                return new Color(((packed >> 24) & 0xFF) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
            }
            throw context.Fault($"expected a colour as \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], got {Describe(value)}");
        }
        // List channels are used as written, on the 0..1 scale and not divided by 255; a list of
        // three is opaque.
        float[] parts = Numbers(value, 3, 4, context);
        return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
    }

    private static object? ReadReference(JsonElement value, Type type, ValueContext context)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out JsonElement pathElement) || pathElement.ValueKind != JsonValueKind.String)
            throw context.Fault($"expected a reference {{\"ref\": \"Object/Path\"}}, got {Describe(value)}");
        string path = pathElement.GetString()!;
        // A null target is a fault: the ambiguity text is used when the lookup supplies one,
        // otherwise the path is reported as naming nothing.
        GameObject target = context.Build.ResolveReference(path, context.TemplateRoot, out string? ambiguity)
            ?? throw context.Fault(ambiguity ?? $"the reference '{path}' names no object");
        // These two types return before "component" is looked at, so that key has no effect on
        // them.
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.transform;
        // Without a "component" key the field's own type is searched for; the key narrows it,
        // which helps when the field is declared with a base type.
        Type wanted = type;
        if (value.TryGetProperty("component", out JsonElement componentElement) && componentElement.ValueKind == JsonValueKind.String)
        {
            string componentName = componentElement.GetString()!;
            wanted = context.Build.Library.Types.Find(componentName) ?? throw context.Fault($"unknown component '{componentName}'");
            // Checked here so that a mismatch is reported against the content field, not later as
            // a reflection error when the value is set.
            if (!type.IsAssignableFrom(wanted)) throw context.Fault($"a {componentName} does not fit a field of type {type.Name}");
        }
        return target.GetComponent(wanted) ?? throw context.Fault($"the object '{path}' has no {wanted.Name}");
    }

    private static Array ReadArray(JsonElement value, Type elementType, ValueContext context)
    {
        if (value.ValueKind != JsonValueKind.Array) throw context.Fault($"expected a list, got {Describe(value)}");
        Array array = Array.CreateInstance(elementType, value.GetArrayLength());
        int index = 0;
        // Arguments are evaluated left to right, so the path and the target position both use the
        // old index before index++ moves it on.
        foreach (JsonElement item in value.EnumerateArray()) array.SetValue(Read(item, elementType, context with { Field = $"{context.Field}[{index}]" }), index++);
        return array;
    }

    private static IList ReadList(JsonElement value, Type listType, ValueContext context)
    {
        if (value.ValueKind != JsonValueKind.Array) throw context.Fault($"expected a list, got {Describe(value)}");
        Type elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int index = 0;
        // The index rises inside the path text, so the first item is reported as [0]; the
        // non-generic Add unboxes each item into the typed list.
        foreach (JsonElement item in value.EnumerateArray()) list.Add(Read(item, elementType, context with { Field = $"{context.Field}[{index++}]" }));
        return list;
    }

    private static object? ReadAsset(JsonElement value, Type type, ValueContext context)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        // Both "name" and {"asset": "name"} are accepted; any other shape leaves null, which
        // becomes a fault below.
        string? name = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Object when value.TryGetProperty("asset", out JsonElement asset) && asset.ValueKind == JsonValueKind.String => asset.GetString(),
            _ => null,
        };
        if (name == null) throw context.Fault($"expected the name of a {type.Name}, got {Describe(value)}");
        return context.Build.Library.Assets.Find(type, name) ?? throw context.Fault($"no {type.Name} named '{name}'");
    }

    private static object ReadPlainObject(JsonElement value, Type type, ValueContext context)
    {
        // JSON null is refused here, unlike for texts, references and assets.
        if (value.ValueKind != JsonValueKind.Object) throw context.Fault($"expected an object for a {type.Name}, got {Describe(value)}");
        // EnumerateObject yields both copies of a repeated key, so without this check the later
        // one would silently win.
        if (ContentText.RepeatedKey(value) is string twice) throw context.Fault($"'{twice}' is given twice");
        object made = Activator.CreateInstance(type)!;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            // An unknown name is a fault, so a misspelt key cannot pass unnoticed; members the
            // content omits keep what the constructor gave them.
            ContentMember member = ContentMembers.Find(type, property.Name)
                ?? throw context.Fault($"{type.Name} has no public field '{property.Name}'");
            var inner = context with { Field = $"{context.Field}.{property.Name}" };
            member.Set(made, Read(property.Value, member.ValueType, inner));
        }
        return made;
    }

    /// <summary>One named slot of a <see cref="NamedSlotsAttribute"/> class.</summary>
    private sealed record Slot(string Name, FieldInfo Field, bool Optional);

    /// <summary>
    /// Stricter than ReadPlainObject: a slot that is not marked optional must be present.
    /// </summary>
    private static object ReadSlots(JsonElement value, Type type, ValueContext context)
    {
        // A list of records and plain loops: a list of tuples and LINQ over it were code compiled on a stage's first load.
        var slots = new List<Slot>();
        foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            SlotAttribute? slot = field.GetCustomAttribute<SlotAttribute>();
            // A field without the attribute is still a slot, under its own name and required.
            slots.Add(new Slot(slot?.Name ?? field.Name, field, slot?.Optional ?? false));
        }
        // Only a fault lists the slots.
        string Names()
        {
            var quoted = new string[slots.Count];
            for (int index = 0; index < slots.Count; index++) quoted[index] = $"\"{slots[index].Name}\"";
            return string.Join(", ", quoted);
        }
        if (value.ValueKind != JsonValueKind.Object)
            throw context.Fault($"expected an object of named slots ({Names()}), got {Describe(value)}");
        if (ContentText.RepeatedKey(value) is string twice) throw context.Fault($"the slot '{twice}' is given twice");
        object made = Activator.CreateInstance(type)!;
        var given = new HashSet<string>();
        foreach (JsonProperty property in value.EnumerateObject())
        {
            Slot? named = null;
            for (int index = 0; index < slots.Count && named == null; index++)
            {
                // The match is exact, including case.
                if (slots[index].Name == property.Name) named = slots[index];
            }
            if (named == null) throw context.Fault($"'{property.Name}' is no slot here; the slots are {Names()}");
            FieldInfo field = named.Field;
            field.SetValue(made, Read(property.Value, field.FieldType, context with { Field = $"{context.Field}.{property.Name}" }));
            given.Add(property.Name);
        }
        for (int index = 0; index < slots.Count; index++)
        {
            // Presence is what counts, not the value. With slots "1" and an optional "2", giving
            // only "1" passes and giving only "2" faults on "1".
            if (!slots[index].Optional && !given.Contains(slots[index].Name)) throw context.Fault($"the slot '{slots[index].Name}' is missing; the slots are {Names()}");
        }
        return made;
    }

    private static string Describe(JsonElement value)
    {
        // The raw text keeps a string's quotes, so "5" and 5 look different in a message; the cut
        // at 40 characters keeps large values from flooding it.
        string raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
