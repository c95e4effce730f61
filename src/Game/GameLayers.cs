namespace Nightward;

/// <summary>The game's named layers: what each ray and camera sees.</summary>
public static class GameLayers
{
    /// <summary>The floor under the touch and pointer rays.</summary>
    public const int Floor = 8;
    /// <summary>Level geometry and the player's body: the zombies' sight and the light rays see only this.</summary>
    public const int Stage = 9;
    /// <summary>Trigger volumes: exits, keys, scripted moments.</summary>
    public const int Trigger = 11;

    public const int FloorMask = 1 << Floor;
    public const int StageMask = 1 << Stage;

    /// <summary>Tells the runtime the layer and sorting layer names content uses.</summary>
    public static void Declare(TagsAndLayers names)
    {
        names.DeclareLayer(Floor, "Floor");
        names.DeclareLayer(Stage, "Stage");
        names.DeclareLayer(Trigger, "Trigger");
        // See-through things draw layer by layer, in this order.
        names.DeclareSortingLayers("Background", TagsAndLayers.DefaultSortingLayer, "Lights", "Shadows", "Foreground");
    }
}
