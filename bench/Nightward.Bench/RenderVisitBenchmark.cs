using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// The renderer's own work for the render benchmark's stage, without a window: choosing what the
/// camera sees, running the hooks, sorting, lights and shadow casters. Shows the time and that a
/// frame allocates nothing.
/// </summary>
public static class RenderVisitBenchmark
{
    public static void Run()
    {
        var runtime = new Runtime();
        RenderBenchmark.Build();
        runtime.Frame(1f / 30f);
        Measure.Run("render visit: 300 static walls, 20 parts, 5 lights", runtime.Rendering.RenderFrame, warmUp: 500, iterations: 2_000);
        Measure.Run("the same with the frame that moves the zombies", () =>
        {
            runtime.Frame(1f / 30f);
            runtime.Rendering.RenderFrame();
        }, warmUp: 500, iterations: 2_000);
        Runtime.ClearCurrent();
    }
}
