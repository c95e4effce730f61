namespace Nightward.Engine.Rendering;

/// <summary>The order of the sorting layer names: see-through things on later layers draw on top.</summary>
public static class SortingLayers
{
    private static readonly List<string> names = ["Default"];

    /// <summary>Sets the order of the layers after "Default".</summary>
    public static void Define(params string[] layerNames)
    {
        lock (names)
        {
            names.RemoveRange(1, names.Count - 1);
            foreach (string layer in layerNames)
            {
                if (layer != "Default" && !names.Contains(layer)) names.Add(layer);
            }
        }
    }

    /// <summary>The position of the layer in the order; names never defined sort with "Default".</summary>
    public static int IndexOf(string? layerName)
    {
        if (layerName == null || layerName == "Default") return 0;
        lock (names)
        {
            int index = names.IndexOf(layerName);
            return index < 0 ? 0 : index;
        }
    }
}
