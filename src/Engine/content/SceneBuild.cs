/*
 * Turns JSON object descriptions into game objects in two steps. BuildObject walks a description
 * depth first, making objects and components at once but only queueing component field values in
 * pending; ApplyFields, called after the last object is built, converts and sets them in order,
 * then runs the WhenBuilt actions. A description that uses a template is built by an inner
 * SceneBuild, whose lists are merged into the outer one, so a single ApplyFields call on the
 * outermost build covers all nesting. The built list ties objects to their paths, and serves both
 * fault messages and ResolveReference.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Nightward.Engine.Content;

/// <summary>
/// One pass of building objects from a content file: objects and components first, then every
/// field value, so references may point anywhere in the file.
/// </summary>
public sealed class SceneBuild
{
    /// <summary>
    /// Settings BuildObject and its helpers know themselves. ApplyObjectSettings lets "components",
    /// "children", "template" and "set" pass without acting on them, because BuildObject and
    /// AddComponentsAndChildren read those; without them here they would be refused as unknown.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set"];

    private readonly ContentLibrary library;
    /// <summary>
    /// Each object with the label it had when built, such as "Ship/Gun". Objects of nested
    /// templates are merged in, so references from the outer file can reach them.
    /// </summary>
    private readonly List<(GameObject gameObject, string path)> built = new();
    /// <summary>
    /// Order is meaning here: values are set from first to last, so a later entry for the same
    /// member wins.
    /// </summary>
    private readonly List<PendingValue> pending = new();
    private readonly List<GameObject> placedRoots = new();
    private readonly List<Action> whenBuilt = new();
    /// <summary>
    /// How many templates enclose what is being built; an inner build starts from its outer build's
    /// count.
    /// </summary>
    private int templateDepth;
    /// <summary>Set when a template is copied at run time: its first object is the root that "./" references start from.</summary>
    internal bool firstObjectIsTemplateRoot;

    internal SceneBuild(ContentLibrary library, Runtime runtime, string file)
    {
        this.library = library;
        Runtime = runtime;
        // Only faults use this name; nothing here opens the file again.
        File = file;
    }

    public Runtime Runtime { get; }
    public string File { get; }
    public ContentLibrary Library => library;

    /// <summary>The top-level objects that extensions added beside the file's own (a map's legend places them).</summary>
    internal IReadOnlyList<GameObject> PlacedRoots => placedRoots;

    /// <summary>
    /// Builds one more top-level object from a description an extension made (a map's legend
    /// entry): it is named, overridden and found by references like any object of the file.
    /// <paramref name="unnamedLabel"/> says where it came from when it has no name;
    /// <paramref name="name"/>, when given, names it in place of the description's own;
    /// <paramref name="leftOut"/> are the extension's own settings in the description, which the object does not take.
    /// No description makes a bare object.
    /// </summary>
    public GameObject BuildPlacedObject(JsonElement? description, string unnamedLabel, string? name = null, IReadOnlySet<string>? leftOut = null)
    {
        // With no parent the object is a root, and its field values join the same pending list as
        // the file's own. It is kept in placedRoots because the caller of the build otherwise sees
        // only the roots it asked for.
        GameObject made = BuildObject(description ?? BareObject, null, null, unnamedLabel, new PlacedAs(name, leftOut));
        placedRoots.Add(made);
        return made;
    }

    private static readonly JsonElement BareObject = JsonDocument.Parse("{}").RootElement.Clone();

    /// <summary>How an extension places an object: its own name for it, and the settings that are the extension's.</summary>
    internal readonly record struct PlacedAs(string? Name, IReadOnlySet<string>? LeftOut)
    {
        /// <summary>
        /// Once a name is settled the description's "name" is skipped, as are the extension's own
        /// settings. With Name "Door" and LeftOut holding "count", "name" and "count" are passed
        /// over while "tag" is taken; a default PlacedAs takes everything.
        /// </summary>
        public bool Takes(string setting) => !(LeftOut?.Contains(setting) ?? false) && !(Name != null && setting == "name");
    }

    /// <summary>Runs once every object and field value of the file is in place, so an extension can place objects by its owner's final position.</summary>
    public void WhenBuilt(Action action) => whenBuilt.Add(action);

    /// <summary>
    /// A field value waiting for ApplyFields. TemplateRoot is where its "./" references start: the
    /// innermost template's root is kept, since an enclosing use fills it in only while it is null.
    /// It stays null for a value outside any template.
    /// </summary>
    private sealed record PendingValue(Component Component, ContentMember Member, JsonElement Value, string ObjectPath, string Field, GameObject? TemplateRoot);

    /// <summary>
    /// Builds the object, its components and all its children, and returns it with its field values
    /// still queued. Here templateRoot is the root of the template this description belongs to, or
    /// null when it belongs to none.
    /// </summary>
    internal GameObject BuildObject(JsonElement element, Transform? parent, GameObject? templateRoot, string unnamedLabel = "(unnamed)", PlacedAs placed = default)
    {
        string parentPath = parent == null ? "" : PathOf(parent.gameObject) + "/";
        if (element.ValueKind != JsonValueKind.Object)
            throw new ContentException(File, parentPath.TrimEnd('/'), null, "an object description must be a JSON object");
        // A name the extension gave comes first; the description's own is used only when there is
        // none and it is a text.
        if (placed.Name == null && element.TryGetProperty("name", out JsonElement nameElement) && nameElement.ValueKind == JsonValueKind.String)
            placed = placed with { Name = nameElement.GetString()! };
        // The label marks a nameless object with unnamedLabel, while the object itself is called
        // "GameObject" or keeps its template's name.
        string label = parentPath + (placed.Name ?? unnamedLabel);

        GameObject gameObject;
        if (element.TryGetProperty("template", out JsonElement templateElement))
        {
            string templateName = templateElement.ValueKind == JsonValueKind.String ? templateElement.GetString()! : "";
            Template template = library.FindTemplate(templateName)
                ?? throw new ContentException(File, label, "template", $"no template named '{templateName}'");
            // The count goes down again after the inner build, so it measures depth, not the
            // number of uses: twenty templates side by side pass, but a seventeenth level inside
            // sixteen others throws. Without this a template that holds itself would recurse until
            // the stack overflows.
            if (++templateDepth > 16) throw new ContentException(File, label, "template", "templates nest more than 16 deep (a template that holds itself?)");
            // The inner build carries the template's file name, so faults found while its objects
            // are made point at the template and not at the file using it.
            var inner = new SceneBuild(library, Runtime, template.File) { templateDepth = templateDepth };
            gameObject = inner.BuildObject(template.Root, parent, null);
            templateDepth--;
            // ApplyFields is never called on the inner build. Its objects, queued values and
            // actions move to this one, so they are settled together with the surrounding file and
            // its references may lead out of the template.
            built.AddRange(inner.built);
            placedRoots.AddRange(inner.placedRoots);
            whenBuilt.AddRange(inner.whenBuilt);
            // The template's own values first, so the scene's overrides win.
            foreach (PendingValue value in inner.pending) pending.Add(value with { TemplateRoot = value.TemplateRoot ?? gameObject });
            // The inner build named the root from the template's description; a use that gives no
            // name keeps that one.
            if (placed.Name != null) gameObject.name = placed.Name;
            // Runs after the inner build, so a position, tag or layer given at the use replaces
            // the template's.
            ApplyObjectSettings(element, gameObject, label, isTemplateUse: true, placed);
            // Components and children added at the use start "./" from the enclosing template's
            // root if there is one, else from the placed object itself.
            AddComponentsAndChildren(element, gameObject, label, templateRoot ?? gameObject);
            // Comes last so that "set" can also reach components and children the use has just
            // added, and so its values queue behind the template's. Here "./" starts from the
            // enclosing template only.
            if (element.TryGetProperty("set", out JsonElement overrides)) AddOverrides(overrides, gameObject, label, templateRoot);
            return gameObject;
        }

        gameObject = new GameObject(Runtime, placed.Name ?? "GameObject", register: true);
        if (parent != null) gameObject.transform.SetParent(parent, worldPositionStays: false);
        if (firstObjectIsTemplateRoot)
        {
            // Cleared at the first plain object, so only that one becomes the root; its
            // descendants receive it through the templateRoot argument.
            firstObjectIsTemplateRoot = false;
            templateRoot ??= gameObject;
        }
        // Must come before the children are built: PathOf looks the parent up in this list to form
        // their labels.
        built.Add((gameObject, label));
        ApplyObjectSettings(element, gameObject, label, isTemplateUse: false, placed);
        AddComponentsAndChildren(element, gameObject, label, templateRoot);
        return gameObject;
    }

    /// <summary>The object's settings in the description; a name that is a text is already given, in <paramref name="placed"/>.</summary>
    private void ApplyObjectSettings(JsonElement element, GameObject gameObject, string label, bool isTemplateUse, PlacedAs placed)
    {
        // A second value for one key would quietly win over the first.
        if (ContentText.RepeatedKey(element) is string twice) throw new ContentException(File, label, twice, "given twice in one object");
        // Settings act in the order the file gives them, so an extension sees only those written
        // before its own key. WhenBuilt is the way to wait for the rest.
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!placed.Takes(property.Name)) continue;
            switch (property.Name)
            {
                case "name":
                    // Reached only when the name is not a text, because a text name is already in
                    // placed and was skipped above. For a template use this therefore throws.
                    if (isTemplateUse) ReadString(property.Value, label, "name");
                    break;
                case "tag":
                    gameObject.tag = ReadTag(property.Value, label);
                    break;
                case "layer":
                    gameObject.layer = ReadLayer(property.Value, label);
                    break;
                case "active":
                    if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new ContentException(File, label, "active", "expected true or false");
                    gameObject.SetActiveQuietly(property.Value.GetBoolean());
                    break;
                case "position":
                    // Set at once instead of queued: a vector names no other object, so it need
                    // not wait for the rest of the file.
                    gameObject.transform.localPosition = (Vector3)ValueReader.Read(property.Value, typeof(Vector3), Context(label, "position", null))!;
                    break;
                case "rotation":
                    gameObject.transform.localRotation = (Quaternion)ValueReader.Read(property.Value, typeof(Quaternion), Context(label, "rotation", null))!;
                    break;
                case "scale":
                    gameObject.transform.localScale = ReadScale(property.Value, label);
                    break;
                default:
                    // Tested before the extensions, so an extension registered under one of these
                    // names would never run.
                    if (ObjectKeys.Contains(property.Name)) break;
                    if (library.ObjectExtensions.TryGetValue(property.Name, out var extension))
                    {
                        // The extension gets this very build, so objects it places and actions it
                        // registers are finished along with the file.
                        extension(this, property.Value, gameObject);
                        break;
                    }
                    throw new ContentException(File, label, property.Name, "unknown object setting");
            }
        }
    }

    private void AddComponentsAndChildren(JsonElement element, GameObject gameObject, string label, GameObject? templateRoot)
    {
        // Both lists may be missing. Components come first and in file order, so an object has its
        // components before any child is built.
        if (element.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new ContentException(File, label, "components", "expected a list of components");
            foreach (JsonElement description in components.EnumerateArray()) AddComponent(description, gameObject, label, templateRoot);
        }
        if (element.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(File, label, "children", "expected a list of objects");
            foreach (JsonElement child in children.EnumerateArray()) BuildObject(child, gameObject.transform, templateRoot);
        }
    }

    private void AddComponent(JsonElement description, GameObject gameObject, string label, GameObject? templateRoot)
    {
        if (description.ValueKind != JsonValueKind.Object || !description.TryGetProperty("type", out JsonElement typeElement)
            || typeElement.ValueKind != JsonValueKind.String)
            throw new ContentException(File, label, "components", "each component is an object with a \"type\"");
        string typeName = typeElement.GetString()!;
        Type type = library.Types.Find(typeName) ?? throw new ContentException(File, label, typeName, $"unknown component '{typeName}'");
        // Checked before the component is added, and needed because two values for one field would
        // both be queued and the second would win silently.
        if (ContentText.RepeatedKey(description) is string twice) throw new ContentException(File, label, $"{typeName}.{twice}", "given twice in one component");
        Component component = gameObject.AddComponentUnawoken(type);
        foreach (JsonProperty property in description.EnumerateObject())
        {
            if (property.Name == "type") continue;
            string field = $"{typeName}.{property.Name}";
            // Handled before the member lookup and applied immediately. It never enters pending,
            // so a component has its enabled state before any field value is set.
            if (property.Name == "enabled")
            {
                if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ContentException(File, label, field, "expected true or false");
                component.SetEnabledQuietly(property.Value.GetBoolean());
                continue;
            }
            // An unknown field name stops the load here, while a value of the wrong kind is found
            // only when ApplyFields converts it.
            ContentMember member = ContentMembers.Find(type, property.Name)
                ?? throw new ContentException(File, label, field, $"{typeName} has no public field '{property.Name}'");
            pending.Add(new PendingValue(component, member, property.Value.Clone(), label, field, templateRoot));
        }
    }

    /// <summary>Scene values for a placed template: "Component.field" or "Child/Path:Component.field".</summary>
    private void AddOverrides(JsonElement overrides, GameObject root, string label, GameObject? templateRoot)
    {
        if (overrides.ValueKind != JsonValueKind.Object) throw new ContentException(File, label, "set", "expected an object of \"Component.field\": value");
        if (ContentText.RepeatedKey(overrides) is string twice) throw new ContentException(File, label, $"set.{twice}", "given twice");
        foreach (JsonProperty property in overrides.EnumerateObject())
        {
            string key = property.Name;
            GameObject target = root;
            // For "Arm/Hand:Light.range" the colon is at 8, giving the child path "Arm/Hand" and
            // the key "Light.range"; the dot at 5 then gives type "Light" and member "range".
            // Without a colon the target is the placed object itself.
            int colon = key.IndexOf(':');
            if (colon >= 0)
            {
                string childPath = key[..colon];
                target = FindChild(root, childPath) ?? throw new ContentException(File, label, key, $"the template has no child '{childPath}'");
                key = key[(colon + 1)..];
            }
            int dot = key.IndexOf('.');
            // Refuses both a key with no dot (-1) and one that starts with a dot (0), which would
            // name no component.
            if (dot <= 0) throw new ContentException(File, label, property.Name, "an override is named \"Component.field\"");
            string typeName = key[..dot];
            string memberName = key[(dot + 1)..];
            Component component = FindComponentByTypeName(target, typeName)
                ?? throw new ContentException(File, label, property.Name, $"the object has no {typeName}");
            if (memberName == "enabled")
            {
                component.SetEnabledQuietly(property.Value.ValueKind == JsonValueKind.True);
                continue;
            }
            // Looked up on the component's actual class, not the class named in the key, so a key
            // using a base class's name can still set a field of the derived one.
            ContentMember member = ContentMembers.Find(component.GetType(), memberName)
                ?? throw new ContentException(File, label, property.Name, $"{typeName} has no public field '{memberName}'");
            // Queued after the template's own values for the member, which is what makes the
            // override win. The fault label is the placed object's, and the full key tells which
            // child was meant.
            pending.Add(new PendingValue(component, member, property.Value.Clone(), label, property.Name, templateRoot));
        }
    }

    /// <summary>
    /// Matches the class name without its namespace, against the component's class and each of its
    /// base classes. With several matches the first in the object's component order is taken.
    /// </summary>
    private static Component? FindComponentByTypeName(GameObject target, string typeName)
    {
        foreach (Component component in target.Components)
        {
            for (Type? type = component.GetType(); type != null; type = type.BaseType)
            {
                if (type.Name == typeName) return component;
            }
        }
        return null;
    }

    /// <summary>
    /// Call once the whole file is built: references are resolved here by searching built, and an
    /// object made later would not be found.
    /// </summary>
    internal void ApplyFields()
    {
        foreach (PendingValue value in pending)
        {
            object? converted = ValueReader.Read(value.Value, value.Member.ValueType, Context(value.ObjectPath, value.Field, value.TemplateRoot));
            if (converted is string sortingLayer && value.Member.NamesSortingLayer && Runtime.TagsAndLayers.SortingLayerOrder(sortingLayer) < 0)
                throw new ContentException(File, value.ObjectPath, value.Field, $"no sorting layer named '{sortingLayer}'");
            // Checked on the converted value, so one rule serves numbers and vectors, and before
            // Set, so a refused value never reaches the component.
            if (value.Member.NotNegative && IsNegative(converted))
                throw new ContentException(File, value.ObjectPath, value.Field, $"must not be negative, got {value.Value.GetRawText()}");
            value.Member.Set(value.Component, converted);
        }
        pending.Clear();
        // Every field is set by now, so an action can rely on final values. An action must not
        // call WhenBuilt on this build: adding to the list while foreach walks it throws.
        foreach (Action action in whenBuilt) action();
        whenBuilt.Clear();
    }

    /// <summary>
    /// One negative axis is enough: (1, -0.5) is refused, (0, 0) passes. Null and types not listed
    /// count as not negative, so marking a member of another type has no effect until a case is
    /// added here.
    /// </summary>
    private static bool IsNegative(object? value) => value switch
    {
        float number => number < 0f,
        int number => number < 0,
        Vector2 vector => vector.X < 0f || vector.Y < 0f,
        Vector3 vector => vector.X < 0f || vector.Y < 0f || vector.Z < 0f,
        _ => false,
    };

    private ValueContext Context(string objectPath, string field, GameObject? templateRoot) =>
        new(this, objectPath, field, templateRoot);

    /// <summary>Finds the object a reference path names: "./Child" inside the template, else by path or name in the file, else among live objects.</summary>
    internal GameObject? ResolveReference(string path, GameObject? templateRoot, out string? ambiguity)
    {
        // A null result has two meanings: with ambiguity set, several objects fit; with it null,
        // nothing was found.
        ambiguity = null;
        if (path.StartsWith("./") || path == ".")
        {
            // A "./" path stays inside its template: with no root, or no such child, it fails
            // without trying the file or the live objects.
            if (templateRoot == null) return null;
            return path == "." ? templateRoot : FindChild(templateRoot, path[2..]);
        }
        // Within the file a reference must name one object: with two of the name, either could be meant.
        string[] segments = path.Split('/');
        var matches = new List<GameObject>(1);
        foreach (var (gameObject, label) in built)
        {
            // An object fits by its full label, or when its name is the first segment and the rest
            // leads down from it. For "Ship/Gun" the gun fits by label and is reached again from
            // "Ship"; the Contains check below counts it once, so it is not taken as ambiguous.
            GameObject? found = label == path ? gameObject
                : gameObject.name != segments[0] ? null
                : segments.Length == 1 ? gameObject : FindChild(gameObject, string.Join('/', segments, 1, segments.Length - 1));
            if (found != null && !matches.Contains(found)) matches.Add(found);
        }
        if (matches.Count > 1)
        {
            ambiguity = $"the reference '{path}' could mean any of {matches.Count} objects of that name";
            return null;
        }
        if (matches.Count == 1) return matches[0];
        // Only when the file has no match, as when a template copied at run time refers to an
        // object already in the scene. Here the first match in the list's order is taken, with no
        // check for ambiguity.
        foreach (GameObject live in Runtime.Objects.All)
        {
            if (live.destroyed || live.name != segments[0]) continue;
            GameObject? found = segments.Length == 1 ? live : FindChild(live, string.Join('/', segments, 1, segments.Length - 1));
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Follows the path one name at a time from root, which is not itself part of the path; null as
    /// soon as one step is missing.
    /// </summary>
    private static GameObject? FindChild(GameObject root, string path)
    {
        GameObject current = root;
        foreach (string segment in path.Split('/'))
        {
            Transform? child = current.transform.Find(segment);
            if (child == null) return null;
            current = child.gameObject;
        }
        return current;
    }

    private string PathOf(GameObject gameObject)
    {
        foreach (var (candidate, label) in built)
        {
            if (candidate == gameObject) return label;
        }
        // A parent from another build is not in this list, so only its own name is used: a
        // template root "Gun" placed under "Ship/Deck" is labelled "Deck/Gun" in the inner build.
        return gameObject.name;
    }

    private string ReadString(JsonElement value, string label, string field) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new ContentException(File, label, field, "expected a text");

    private string ReadTag(JsonElement value, string label)
    {
        string tag = ReadString(value, label, "tag");
        return Runtime.TagsAndLayers.IsDeclaredTag(tag) ? tag : throw new ContentException(File, label, "tag", $"no tag named '{tag}'");
    }

    private int ReadLayer(JsonElement value, string label)
    {
        // A number need not belong to a named layer, only lie in range. 31 is taken, while 32 and
        // 2.5 fall through to the last fault.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && number is >= 0 and < 32) return number;
        if (value.ValueKind == JsonValueKind.String)
        {
            int layer = Runtime.TagsAndLayers.NameToLayer(value.GetString()!);
            if (layer >= 0) return layer;
            throw new ContentException(File, label, "layer", $"no layer named '{value.GetString()}'");
        }
        throw new ContentException(File, label, "layer", "expected a layer name or a number 0..31");
    }

    private Vector3 ReadScale(JsonElement value, string label)
    {
        // A single number scales all axes alike: 2 becomes (2, 2, 2).
        if (value.ValueKind == JsonValueKind.Number) return new Vector3((float)ValueReader.Read(value, typeof(float), Context(label, "scale", null))!);
        return (Vector3)ValueReader.Read(value, typeof(Vector3), Context(label, "scale", null))!;
    }
}
