namespace Nightward.Engine;

/// <summary>A loaded scene: the objects that came with one load by name.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;

    public override string ToString() => name;
}

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; only objects marked to survive loads stay.</summary>
    Single,
    /// <summary>Adds the scene's objects to what is loaded.</summary>
    Additive,
}

/// <summary>Where scenes come from: the content files, or a test's own builder.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Creates the scene's objects (registered, not yet awake) inside <paramref name="scene"/>.</summary>
    IReadOnlyList<GameObject> BuildScene(string name, Runtime runtime);
}
