namespace Nightward.Engine;

/// <summary>The engine's own tags; the game declares its others in <see cref="TagsAndLayers"/>.</summary>
public static class Tags
{
    /// <summary>The tag of an object given none.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The tag <see cref="Rendering.Camera.main"/> looks for.</summary>
    public const string MainCamera = "MainCamera";
}
