using Nightward.Engine.Rendering;

namespace Nightward.Lighting;

/// <summary>
/// Puts every renderer on its object on a sorting layer and at an order within it, so see-through
/// things overlap as the scene says rather than by their distance from the camera.
/// </summary>
public sealed class DrawingOrder : Component
{
    [SortingLayerName]
    public string layerName = TagsAndLayers.DefaultSortingLayer;
    public int orderInLayer;

    /// <summary>The sorting layer; setting it moves every renderer of the object onto it.</summary>
    public string LayerName
    {
        get => layerName;
        set
        {
            layerName = value;
            foreach (Renderer renderer in gameObject.GetComponents<Renderer>()) renderer.sortingLayerName = value;
        }
    }

    /// <summary>The order within the layer (greater draws on top); setting it sets every renderer's.</summary>
    public int OrderInLayer
    {
        get => orderInLayer;
        set
        {
            orderInLayer = value;
            foreach (Renderer renderer in gameObject.GetComponents<Renderer>()) renderer.sortingOrder = value;
        }
    }

    protected override void Awake()
    {
        LayerName = layerName;
        OrderInLayer = orderInLayer;
    }
}
