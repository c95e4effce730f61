/*
 * Feeds made-up series of memory readings to MemoryGrowth.Find and checks which of them it reports
 * as a leak. Readings builds a series from a function of the index, Named keeps the series under
 * the descriptions that the test's cases look up, and an empty result means no growth was found.
 */
using Nightward.Soak;

namespace Nightward.Tests.Soak;

/// <summary>The soak's judgement of memory: it fails a leak, and passes memory that levels off or changes with the scene.</summary>
public sealed class MemoryGrowthTests
{
    /// <summary>
    /// The first value of a reading rises by a sixth each time, so 24 readings run from 0 to about
    /// 3.8.
    /// </summary>
    private static List<MemoryReading> Readings(Func<int, (string scene, double megabytes)> at, int count = 24) =>
        [.. Enumerable.Range(0, count).Select(index => new MemoryReading(index / 6.0, at(index).scene, at(index).megabytes))];

    /// <summary>
    /// The harmless series also rise: one climbs from 10 to 19 and stays there, another jumps by
    /// 7.6 just as ScenesSeen goes from 2 to 3. In the last, Stage stays at 11 while Stage_3 climbs
    /// from 15 to 37, so scenes have to be judged apart.
    /// </summary>
    private static readonly Dictionary<string, List<MemoryReading>> Named = new()
    {
        { "flat with noise", Readings(index => ("Stage_3", 14 + (index % 3) * 0.4)) },
        { "rises, then levels off", Readings(index => ("Stage_3", 10 + Math.Min(index, 6) * 1.5)) },
        { "a heavy scene and a light one by turns", Readings(index => (index % 2 == 0 ? "Stage_3" : "Stage", index % 2 == 0 ? 30 : 11)) },
        { "the later half in a heavier scene", Readings(index => index < 12 ? ("Stage", 11) : ("Stage_3", 30)) },
        { "a step when a stage is first seen", [.. Readings(index => ("Stage", index < 14 ? 9 : 16.6)).Select((reading, index) => reading with { ScenesSeen = index < 14 ? 2 : 3 })] },
        { "a steady leak", Readings(index => ("Stage_3", 14 + index * 1.0)) },
        { "a leak in one scene of two", Readings(index => (index % 2 == 0 ? "Stage" : "Stage_3", index % 2 == 0 ? 11 : 14 + index)) },
    };

    [Theory]
    [InlineData("flat with noise", "")]
    [InlineData("rises, then levels off", "")]
    [InlineData("a heavy scene and a light one by turns", "")]
    [InlineData("the later half in a heavier scene", "")]
    [InlineData("a step when a stage is first seen", "")]
    [InlineData("a steady leak", "Stage_3: live memory rose")]
    [InlineData("a leak in one scene of two", "Stage_3: live memory rose")]
    public void Memory_that_keeps_growing_is_found(string series, string found)
    {
        string growth = MemoryGrowth.Find(Named[series]);

        // The series and what was found go into the message, since the bare length would not say
        // which scene was blamed.
        if (found.Length == 0) Assert.True(growth.Length == 0, $"{series}: {growth}");
        else Assert.StartsWith(found, growth);
    }
}
