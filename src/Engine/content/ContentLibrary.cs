using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Nightward.Engine.Content;

/// <summary>
/// The game's content folders: scenes under scenes/, templates under templates/, each a JSON file
/// named after it. The first folder is the game's own; each extra folder after it adds files, and
/// a file of the same name as one before it replaces that one. Builds scene objects with their
/// components and field values.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    private readonly Dictionary<string, Template> templates = new();
    private readonly Dictionary<string, JsonElement> sceneCache = new();

    public ContentLibrary(string folder, ComponentTypes types, AssetRegistry assets)
        : this([folder], types, assets)
    {
    }

    /// <param name="folders">The game's own folder first, then the extra ones; later folders win.</param>
    public ContentLibrary(IReadOnlyList<string> folders, ComponentTypes types, AssetRegistry assets)
    {
        if (folders.Count == 0) throw new ArgumentException("A content library needs at least the game's own folder.", nameof(folders));
        Folders = folders.ToArray();
        Types = types;
        Assets = assets;
        assets.RegisterProvider(FindTemplate);
    }

    /// <summary>The game's own content folder.</summary>
    public string Folder => Folders[0];
    /// <summary>The game's own folder first, then the extra ones in the order given; later folders win.</summary>
    public IReadOnlyList<string> Folders { get; }
    public ComponentTypes Types { get; }
    public AssetRegistry Assets { get; }

    /// <summary>Custom builders for scenes that are code, not files (tests use these).</summary>
    public Dictionary<string, Func<Runtime, IReadOnlyList<GameObject>>> CodeScenes { get; } = new();

    /// <summary>A scene that code builds each time it loads: the top-level objects <paramref name="build"/> makes are the scene's.</summary>
    public void AddCodeScene(string name, Action build) =>
        CodeScenes[name] = runtime =>
        {
            int before = runtime.Objects.All.Count;
            build();
            return runtime.Objects.All.Skip(before).Where(made => made.transform.Parent == null).ToList();
        };

    /// <summary>Extra ways to turn an object description into objects, keyed by a property name ("map").</summary>
    public Dictionary<string, Action<SceneBuild, JsonElement, GameObject>> ObjectExtensions { get; } = new();

    /// <summary>The file of the scene: from the last folder that has one, else where the game's own folder would hold it.</summary>
    public string ScenePath(string name) => FindFile(Path.Combine("scenes", name + ".json")) ?? Path.Combine(Folder, "scenes", name + ".json");

    public string TemplatePath(string name) => FindFile(Path.Combine("templates", name + ".json")) ?? Path.Combine(Folder, "templates", name + ".json");

    /// <summary>The file at <paramref name="relativePath"/> in the last folder that has it, or null.</summary>
    public string? FindFile(string relativePath)
    {
        for (int index = Folders.Count - 1; index >= 0; index--)
        {
            string file = Path.Combine(Folders[index], relativePath);
            if (System.IO.File.Exists(file)) return file;
        }
        return null;
    }

    public bool HasScene(string name) => CodeScenes.ContainsKey(name) || (IsSafeName(name) && System.IO.File.Exists(ScenePath(name)));

    public IReadOnlyList<GameObject> BuildScene(string name, Runtime runtime)
    {
        if (CodeScenes.TryGetValue(name, out var builder)) return builder(runtime);
        if (!HasScene(name)) throw new SceneNotFoundException(name);
        string file = ScenePath(name);
        JsonElement root = ReadJson(file, sceneCache);
        var build = new SceneBuild(this, runtime, RelativeName(file));
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(build.File, null, null, "a scene file holds an object with an \"objects\" list");
        var roots = new List<GameObject>();
        foreach (JsonElement element in objects.EnumerateArray()) roots.Add(build.BuildObject(element, null, null));
        build.ApplyFields();
        roots.AddRange(build.PlacedRoots);
        return roots;
    }

    internal GameObject BuildTemplate(Template template, Runtime runtime, Transform? parent, Vector3 position, Quaternion rotation,
        out IReadOnlyList<GameObject> placedRoots)
    {
        var build = new SceneBuild(this, runtime, template.File) { firstObjectIsTemplateRoot = true };
        GameObject made = build.BuildObject(template.Root, parent, null);
        made.transform.position = position;
        made.transform.rotation = rotation;
        build.ApplyFields();
        placedRoots = build.PlacedRoots;
        return made;
    }

    public Template? FindTemplate(string name)
    {
        if (templates.TryGetValue(name, out Template? known)) return known;
        if (!IsSafeName(name)) return null;
        string file = TemplatePath(name);
        if (!System.IO.File.Exists(file)) return null;
        JsonElement root = ReadJson(file, null);
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(RelativeName(file), null, null, "a template file holds one object description");
        var template = new Template(this, name, RelativeName(file), root);
        templates[name] = template;
        return template;
    }

    /// <summary>How faults name a file: "content/scenes/X.json" in the game's own folder, the whole path in an extra one.</summary>
    public string RelativeName(string file) => NameOf(Folders, file);

    /// <inheritdoc cref="RelativeName"/>
    public static string NameOf(IReadOnlyList<string> folders, string file)
    {
        for (int index = folders.Count - 1; index >= 1; index--)
        {
            string relative = Path.GetRelativePath(folders[index], file);
            if (!relative.StartsWith("..") && !Path.IsPathRooted(relative)) return Path.GetFullPath(file);
        }
        string own = folders[0];
        return Path.GetRelativePath(Path.GetDirectoryName(own.TrimEnd('/', '\\')) ?? own, file);
    }

    private JsonElement ReadJson(string file, Dictionary<string, JsonElement>? cache)
    {
        if (cache != null && cache.TryGetValue(file, out JsonElement cached)) return cached;
        JsonElement root = ParsedContent.Read(file, RelativeName(file));
        if (cache != null) cache[file] = root;
        return root;
    }

    /// <summary>Parses every scene and template of the folders ahead of their first use, once a process.</summary>
    public void ReadAhead()
    {
        foreach (string folder in Folders)
        {
            ParsedContent.ReadAhead(Path.Combine(folder, "scenes"));
            ParsedContent.ReadAhead(Path.Combine(folder, "templates"));
        }
    }

    /// <summary>Scene and template names are plain names, never paths.</summary>
    private static bool IsSafeName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && !name.Contains("..");

    internal static MemberInfo? FindMember(Type type, string name)
    {
        FieldInfo? field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field != null && !field.IsInitOnly) return field;
        PropertyInfo? property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (property != null && property.CanWrite && property.GetSetMethod() != null) return property;
        return null;
    }
}
