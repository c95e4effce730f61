namespace Nightward.Engine;

/// <summary>The layers of the current game by name (the game declares them), and masks built from them.</summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int AllLayers = ~0;

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Runtime.Current.TagsAndLayers.NameToLayer(name);

    public static string LayerToName(int layer) => Runtime.Current.TagsAndLayers.LayerToName(layer);

    /// <summary>The mask of the named layers; names no layer has add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        TagsAndLayers names = Runtime.Current.TagsAndLayers;
        int mask = 0;
        foreach (string layerName in layerNames)
        {
            int layer = names.NameToLayer(layerName);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
