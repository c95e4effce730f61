/*
 * Drives a StageClock with fixed quarter-second frames and reads the text it writes into the Text
 * component beside it. Four frames make one second, so expected texts follow directly from frame
 * counts.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.UI;
using Nightward.Flow;

namespace Nightward.Tests.Flow;

public sealed class StageClockTests : IDisposable
{
    // A quarter second is exact in binary, so the clock's sums are too.
    private const float QuarterSecond = 0.25f;

    private readonly Runtime runtime = new();
    private readonly Text clock;

    /// <summary>
    /// The runtime field is initialised before this body runs, so the objects made here already
    /// have a runtime to belong to.
    /// </summary>
    public StageClockTests()
    {
        var holder = new GameObject("Clock");
        clock = holder.AddComponent<Text>();
        holder.AddComponent<StageClock>();
    }

    public void Dispose() => Runtime.ClearCurrent();

    /// <summary>
    /// Seconds are cut, not rounded: 239 frames are 59.75 s and show "0 : 59", and 262 frames are
    /// 65.5 s and show "1 : 5".
    /// </summary>
    [Theory]
    [InlineData(1, "0 : 0")]
    [InlineData(3, "0 : 0")]
    [InlineData(4, "0 : 1")]
    [InlineData(239, "0 : 59")]
    [InlineData(240, "1 : 0")]
    [InlineData(262, "1 : 5")]
    [InlineData(2400, "10 : 0")]
    public void Shows_whole_minutes_and_seconds_without_leading_zeros(int frames, string shown)
    {
        for (int frame = 0; frame < frames; frame++) runtime.Frame(QuarterSecond);

        Assert.Equal(shown, clock.text);
    }

    [Fact]
    public void Stands_still_while_the_game_is_paused()
    {
        for (int frame = 0; frame < 10; frame++) runtime.Frame(QuarterSecond);
        // The first ten frames make 2.5 s. At time scale 0 the next hundred add nothing; otherwise
        // the clock would reach 27.5 s.
        runtime.Clock.TimeScale = 0f;
        for (int frame = 0; frame < 100; frame++) runtime.Frame(QuarterSecond);

        Assert.Equal("0 : 2", clock.text);
    }

    [Fact]
    public void Ticks_through_texts_made_once_and_shared_by_every_clock()
    {
        var second = new GameObject("Second clock");
        Text other = second.AddComponent<Text>();
        second.AddComponent<StageClock>();
        var seen = new List<string>();
        for (int frame = 0; frame < 300; frame++)
        {
            runtime.Frame(QuarterSecond);
            // Comparing references, not contents, notices a new string even when it reads the
            // same.
            if (seen.Count == 0 || !ReferenceEquals(seen[^1], clock.text)) seen.Add(clock.text);
            Assert.Same(clock.text, other.text);
        }

        // 300 frames are 75 s, which gives the texts "0 : 0" to "1 : 15", 76 in all. A clock that
        // built a string per frame would give far more.
        Assert.Equal(76, seen.Count);
        Assert.Equal("1 : 15", seen[^1]);
    }
}
