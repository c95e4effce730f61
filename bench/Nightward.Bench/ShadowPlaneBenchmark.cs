using Nightward.Engine;
using Nightward.Engine.Rendering;

namespace Nightward.Bench;

/// <summary>
/// The flat-shadow test scene in a real window (under xvfb-run on a machine without a display):
/// its shadow plane at size 512 with hard and soft edges, against the same scene with the plane
/// switched off, in turns. The difference is the shadow camera and the chain of passes. Goal:
/// under 3 ms a frame.
/// </summary>
public static class ShadowPlaneBenchmark
{
    public static void Run()
    {
        // Headless, through the null backend: the chain's own work a frame, and that it makes no garbage.
        Runtime headless = GameSetup.CreateRuntime(seed: 3, dataFolder: Directory.CreateTempSubdirectory("nightward-bench-").FullName);
        GameSetup.StartScene(headless, "ShadowTest");
        for (int frame = 0; frame < 60; frame++) headless.Frame(1f / 30f);
        var (_, bytes) = Measure.Run("ShadowTest headless: one frame with the chain", () => headless.Frame(1f / 30f), warmUp: 300, iterations: 3000);
        Console.WriteLine($"  goal under a byte a frame: {(bytes < 1 ? "met" : "MISSED")}");
        Runtime.ClearCurrent();

        Console.WriteLine("shadowplane: the ShadowTest scene at 1280×720, its 512 shadow plane on and off");
        double[]? medians = WindowPhases.Run("Nightward shadow plane benchmark", 4, runtime =>
        {
            GameSetup.StartScene(runtime, "ShadowTest");
            void Use(bool on, bool soft)
            {
                ShadowPlane plane = GameObject.FindObjectsOfType<ShadowPlane>()[0];
                plane.softEdges = soft;
                plane.GetComponent<MeshRenderer>()!.enabled = on;
            }
            return
            [
                ("plane off", () => Use(false, false)),
                ("plane on, hard edges", () => Use(true, false)),
                ("plane off again", () => Use(false, true)),
                ("plane on, soft edges", () => Use(true, true)),
            ];
        });
        if (medians == null) return;
        double off = (medians[0] + medians[2]) / 2;
        double hard = medians[1] - off, soft = medians[3] - off;
        Console.WriteLine($"  the shadow chain at 512: {hard:0.00} ms a frame with hard edges, {soft:0.00} ms with soft; goal under 3 ms: {(hard < 3 && soft < 3 ? "met" : "MISSED")}");
    }
}
