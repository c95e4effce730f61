namespace Nightward.Engine.Tests;

/// <summary>The layers the engine tests' games declare, as a game does at setup.</summary>
internal static class TestLayers
{
    public const int Floor = 8;
    public const int Stage = 9;
    public const int Enemy = 10;

    public static void Declare(TagsAndLayers names)
    {
        names.DeclareLayer(Floor, "Floor");
        names.DeclareLayer(Stage, "Stage");
        names.DeclareLayer(Enemy, "Enemy");
    }
}
