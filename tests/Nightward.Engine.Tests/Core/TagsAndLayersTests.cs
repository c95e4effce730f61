/*
 * Checks that a layer's number and name belong to each other alone, and that such names are kept
 * per game. The static LayerMask answers for the current Runtime, so the second test changes games
 * between its questions.
 */
namespace Nightward.Engine.Tests.Core;

public sealed class TagsAndLayersTests
{
    [Theory]
    [InlineData(9, "Walls", "Layer 9 is already 'Stage'")]
    [InlineData(12, "Stage", "'Stage' is already layer 9")]
    [InlineData(32, "Roof", "numbered 0..31")]
    public void A_layer_number_or_name_given_twice_stops_the_setup(int layer, string name, string problem)
    {
        var names = new TagsAndLayers();
        names.DeclareLayer(9, "Stage");
        // Declaring the same pair again is accepted; only a pair that contradicts it, or a number
        // out of range, throws.
        names.DeclareLayer(9, "Stage");
        Exception error = Assert.ThrowsAny<Exception>(() => names.DeclareLayer(layer, name));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Each_game_has_its_own_names()
    {
        using var first = new TestGame();
        first.Runtime.TagsAndLayers.DeclareLayer(20, "Roof");
        first.Runtime.TagsAndLayers.DeclareTag("Ghost");
        using var second = new TestGame();
        // The newly made second game is the current one, and -1 means the name is unknown there.
        Assert.Equal(-1, LayerMask.NameToLayer("Roof"));
        Assert.False(second.Runtime.TagsAndLayers.IsDeclaredTag("Ghost"));

        first.Runtime.MakeCurrent();
        // An unknown name adds no bit, so only layer 20 remains in the mask: 1048576.
        Assert.Equal(1 << 20, LayerMask.GetMask("Roof", "Nowhere"));
        Assert.Equal("Roof", LayerMask.LayerToName(20));
    }
}
