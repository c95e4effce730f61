using Nightward.Engine;
using Nightward.Engine.Rendering;

namespace Nightward.Bench;

/// <summary>
/// A stage in a real window (under xvfb-run on a machine without a display) with its round shapes
/// (the characters' spheres and capsules, lamp bulbs) drawn in full and as the coarser copies
/// chosen by their size in the picture, in turns, at both quality levels: what the copies save.
/// <c>detaillevels 26</c> measures stage 26 (the default).
/// </summary>
public static class DetailLevelsBenchmark
{
    public static void Run() => Run([]);

    public static void Run(IReadOnlyList<string> arguments)
    {
        int stage = BenchStages.Numbers(arguments).DefaultIfEmpty(26).First();
        Console.WriteLine($"detaillevels: stage {stage} at 1280×720, round shapes in full and as coarser copies");
        double[]? medians = WindowPhases.Run("Nightward detail levels benchmark", 4, runtime =>
        {
            GameSetup.StartStage(runtime, stage);
            var kept = new Dictionary<Mesh, DetailLevels>();
            void Use(bool coarser, int quality)
            {
                foreach (MeshFilter filter in GameObject.FindObjectsOfType<MeshFilter>())
                {
                    Mesh? mesh = filter.sharedMesh;
                    if (mesh == null) continue;
                    if (mesh.DetailLevels != null) kept[mesh] = mesh.DetailLevels;
                    mesh.DetailLevels = coarser && kept.TryGetValue(mesh, out DetailLevels? levels) ? levels : null;
                }
                QualitySettings.SetQualityLevel(quality);
            }
            return
            [
                ("full, shadows on", () => Use(false, 1)),
                ("coarser copies, shadows on", () => Use(true, 1)),
                ("full, shadows off", () => Use(false, 0)),
                ("coarser copies, shadows off", () => Use(true, 0)),
            ];
        });
        if (medians == null) return;
        Console.WriteLine($"  the coarser copies save {medians[0] - medians[1]:0.00} ms a frame with shadows, {medians[2] - medians[3]:0.00} ms without");
    }
}
