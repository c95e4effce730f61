using System.Numerics;
using System.Text.Json;

namespace Nightward.Engine.Content;

/// <summary>An object described in content that the game copies as often as it needs.</summary>
public sealed class Template
{
    private readonly ContentLibrary library;

    internal Template(ContentLibrary library, string name, string file, JsonElement root)
    {
        this.library = library;
        this.name = name;
        File = file;
        Root = root;
    }

    public string name { get; }
    internal string File { get; }
    internal JsonElement Root { get; }

    /// <summary>Builds a copy; its components' creation steps run at once.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Runtime runtime = Runtime.Current;
        GameObject made = library.BuildTemplate(this, runtime, parent, position, rotation, out IReadOnlyList<GameObject> placed);
        if (made.activeInHierarchy) runtime.Objects.Activate(made);
        foreach (GameObject other in placed)
        {
            if (other.activeSelf) runtime.Objects.Activate(other);
        }
        return made;
    }

    public override string ToString() => name;
}
