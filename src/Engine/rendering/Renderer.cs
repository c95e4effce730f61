namespace Nightward.Engine.Rendering;

/// <summary>
/// Something drawn in the level. Enabled renderers on active objects are drawn by every camera
/// whose culling mask holds the object's layer and whose view they are in.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] slots = new Material?[1];
    private bool ownsFirst;
    internal int registryIndex = -1;
    internal int lastDrawnFrame = -1;

    /// <summary>The material shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0) slots = new Material?[1];
            slots[0] = value;
            ownsFirst = false;
        }
    }

    /// <summary>
    /// This renderer's own material: reading it the first time makes a copy of the shared one, so
    /// changing its colour changes only this renderer. Setting it makes that material its own.
    /// </summary>
    [NotCopied]
    public Material? material
    {
        get
        {
            Material? shared = sharedMaterial;
            if (shared == null || ownsFirst) return shared;
            slots[0] = new Material(shared) { name = shared.name + " (Instance)" };
            ownsFirst = true;
            return slots[0];
        }
        set
        {
            sharedMaterial = value;
            ownsFirst = value != null;
        }
    }

    /// <summary>All materials; a mesh is drawn once with each.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            slots = value == null ? new Material?[1] : (Material?[])value.Clone();
            ownsFirst = false;
        }
    }

    internal ReadOnlySpan<Material?> MaterialSlots => slots;

    /// <summary>Drawing order among see-through things on the same sorting layer: a greater number draws on top.</summary>
    public int sortingOrder;

    /// <summary>
    /// The sorting layer: see-through things on a later layer (in the order the game declares
    /// them) draw over those on an earlier one, whatever their distance or order.
    /// </summary>
    [SortingLayerName]
    public string sortingLayerName
    {
        get => sortingLayer;
        set
        {
            sortingLayer = value ?? throw new ArgumentNullException(nameof(value));
            sortingLayerPlace = -1;
        }
    }

    private string sortingLayer = TagsAndLayers.DefaultSortingLayer;
    private int sortingLayerPlace = -1;
    private int sortingLayersVersion;

    /// <summary>The sorting layer's place in the drawing order, looked up once per name and declaration.</summary>
    internal int SortingLayerPlace
    {
        get
        {
            TagsAndLayers names = gameObject.Runtime.TagsAndLayers;
            if (sortingLayerPlace >= 0 && sortingLayersVersion == names.SortingLayersVersion) return sortingLayerPlace;
            sortingLayersVersion = names.SortingLayersVersion;
            sortingLayerPlace = names.SortingLayerOrder(sortingLayer);
            if (sortingLayerPlace < 0) throw new InvalidOperationException($"The renderer on '{name}' is on the sorting layer '{sortingLayer}', which the game never declared.");
            return sortingLayerPlace;
        }
    }

    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>True when a camera drew it in the last rendered frame (headless: chose it, for a "before drawn" hook to run).</summary>
    public bool isVisible => registryIndex >= 0 && lastDrawnFrame >= gameObject.Runtime.Clock.FrameCount - 1;

    protected override void OnEnable() => gameObject.Runtime.Rendering.Add(this);

    protected override void OnDisable() => gameObject.Runtime.Rendering.Remove(this);

    protected override void OnDestroy()
    {
        gameObject.Runtime.Rendering.Remove(this);
        gameObject.Runtime.Rendering.ForgetRenderer();
    }

    /// <summary>The box around what is drawn, in world space; false when there is nothing to draw.</summary>
    internal abstract bool TryGetWorldBounds(out Bounds worldBounds);
}
