using Nightward.Engine.Raylib;

namespace Nightward.Engine.Tests.Hosting;

/// <summary>
/// A timed run's figure is the cost of frames that show the scene; a screen whose picture always
/// covers the scene (the title) is still timed, by all its frames.
/// </summary>
public sealed class FrameTimesTests
{
    public static TheoryData<string, double[], bool[], int, double> Runs => new()
    {
        { "frames under the opening black left out", [1, 1, 8, 8], [true, true, false, false], 2, 8 },
        { "a scene never hidden: every frame", [2, 4], [false, false], 2, 3 },
        { "a scene always hidden: every frame", [2, 4, 6], [true, true, true], 3, 4 },
        { "hidden again at the end: still left out", [8, 1], [false, true], 1, 8 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Times_the_frames_that_show_the_scene(string run, double[] milliseconds, bool[] hidden, int count, double mean)
    {
        var times = new FrameTimes();
        for (int index = 0; index < milliseconds.Length; index++) times.Add(milliseconds[index], hidden[index]);
        Assert.True(count == times.Count, run);
        Assert.True(Math.Abs(mean - times.MeanMilliseconds) < 1e-9, run);
    }
}
