using Nightward.Soak;

namespace Nightward.Tests.Data;

/// <summary>A quick share of the save fuzz for every run; the soak tool's fuzz-save runs it long.</summary>
public sealed class SaveFuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Damaged_saves_never_throw_or_hang_are_accepted_only_in_range_and_kept_aside_as_they_were(int seed)
    {
        SaveFuzz.Outcome outcome = SaveFuzz.Run(count: 1500, seed);

        Assert.Empty(outcome.Faults);
        Assert.Equal(1500, outcome.Tried);
        Assert.True(outcome.Refused > outcome.Tried / 2, $"only {outcome.Refused} of {outcome.Tried} refused: the damage is too mild to test the reader");
    }
}
