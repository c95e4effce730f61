namespace Nightward.Engine;

/// <summary>The named layers (0..31) and masks built from them.</summary>
public static class LayerMask
{
    private static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Floor";
        names[9] = "Stage";
        names[10] = "Enemy";
        names[11] = "Trigger";
        names[12] = "Prop";
        names[13] = "Door";
        names[14] = "Light";
        names[15] = "Background";
    }

    public const int Default = 0;
    public const int Floor = 8;
    public const int Stage = 9;
    public const int AllLayers = ~0;

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int layer = 0; layer < names.Length; layer++)
        {
            if (names[layer] == name) return layer;
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
