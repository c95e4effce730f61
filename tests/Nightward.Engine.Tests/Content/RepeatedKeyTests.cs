using System.Text.Json;
using Nightward.Engine.Content;

namespace Nightward.Engine.Tests.Content;

/// <summary>A key given twice in one object is found, in a short object and in a long one (a big legend).</summary>
public sealed class RepeatedKeyTests
{
    [Theory]
    [InlineData(3, new int[0], null)]
    [InlineData(3, new[] { 1 }, "k1")]
    [InlineData(40, new int[0], null)]
    [InlineData(40, new[] { 2 }, "k2")]      // the second one long after the set takes over
    [InlineData(40, new[] { 35, 33 }, "k35")] // both late: the first to come twice is named
    public void The_first_key_given_twice_is_named(int keys, int[] givenAgain, string? expected)
    {
        var parts = new List<string>();
        for (int index = 0; index < keys; index++) parts.Add($"\"k{index}\": {index}");
        foreach (int again in givenAgain) parts.Add($"\"k{again}\": 0");
        using JsonDocument document = JsonDocument.Parse("{" + string.Join(", ", parts) + "}");

        Assert.Equal(expected, ContentText.RepeatedKey(document.RootElement));
    }
}
