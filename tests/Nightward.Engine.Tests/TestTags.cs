namespace Nightward.Engine.Tests;

/// <summary>The tags the engine tests' games declare, as a game does at setup.</summary>
internal static class TestTags
{
    public const string Player = "Player";
    public const string Door = "Door";
    public const string Enemy = "Enemy";

    public static void Declare(TagsAndLayers names)
    {
        names.DeclareTag(Player);
        names.DeclareTag(Door);
        names.DeclareTag(Enemy);
    }
}
