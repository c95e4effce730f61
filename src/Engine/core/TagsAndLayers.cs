namespace Nightward.Engine;

/// <summary>
/// The tags and named layers of one game. The engine brings only its own: the tags "Untagged"
/// and "MainCamera" and the layer "Default"; the game declares the rest when it sets up its
/// runtime. A content file that names a tag or a layer nobody declared stops loading.
/// </summary>
public sealed class TagsAndLayers
{
    private const int LayerCount = 32;

    private readonly string?[] layerNames = new string?[LayerCount];
    private readonly HashSet<string> tags = [Tags.Untagged, Tags.MainCamera];
    private readonly List<string> sortingLayers = [DefaultSortingLayer];

    /// <summary>The sorting layer every renderer starts on; the only one until the game declares its own.</summary>
    public const string DefaultSortingLayer = "Default";

    public TagsAndLayers() => layerNames[LayerMask.Default] = "Default";

    /// <summary>Names layer <paramref name="layer"/>; a number or a name already given to another stops the game's setup.</summary>
    public void DeclareLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layer '{name}': layers are numbered 0..31.");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"Layer {layer} needs a name.", nameof(name));
        string? held = layerNames[layer];
        if (held != null && held != name) throw new InvalidOperationException($"Layer {layer} is already '{held}'; it cannot also be '{name}'.");
        int other = NameToLayer(name);
        if (other >= 0 && other != layer) throw new InvalidOperationException($"The layer name '{name}' is already layer {other}; it cannot also be layer {layer}.");
        layerNames[layer] = name;
    }

    public void DeclareTag(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) throw new ArgumentException("A tag needs a name.", nameof(tag));
        tags.Add(tag);
    }

    public bool IsDeclaredTag(string tag) => tags.Contains(tag);

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (int layer = 0; layer < LayerCount; layer++)
        {
            if (layerNames[layer] == name) return layer;
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < LayerCount ? layerNames[layer] ?? "" : "";

    /// <summary>
    /// The game's sorting layers, first drawn first (so later ones draw over earlier ones); the
    /// list holds "Default" somewhere, where renderers that name no layer come.
    /// </summary>
    public void DeclareSortingLayers(params string[] drawingOrder)
    {
        if (Array.IndexOf(drawingOrder, DefaultSortingLayer) < 0) throw new ArgumentException($"The sorting layers must include \"{DefaultSortingLayer}\".", nameof(drawingOrder));
        foreach (string name in drawingOrder)
        {
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(drawingOrder));
            if (Array.IndexOf(drawingOrder, name) != Array.LastIndexOf(drawingOrder, name)) throw new ArgumentException($"The sorting layer '{name}' is declared twice.", nameof(drawingOrder));
        }
        sortingLayers.Clear();
        sortingLayers.AddRange(drawingOrder);
        SortingLayersVersion++;
    }

    /// <summary>Counts the declarations, so places looked up before one are looked up again.</summary>
    internal int SortingLayersVersion { get; private set; }

    /// <summary>Where a sorting layer comes in the drawing order (0 first), or -1 when none has that name.</summary>
    public int SortingLayerOrder(string name) => sortingLayers.IndexOf(name);

    /// <summary>The sorting layers in drawing order.</summary>
    public IReadOnlyList<string> SortingLayers => sortingLayers;
}
