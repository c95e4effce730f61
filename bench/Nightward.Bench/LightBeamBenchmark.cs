using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Lighting;

namespace Nightward.Bench;

/// <summary>
/// Stage 3 in a real window (under xvfb-run on a machine without a display) with the player's
/// light fan drawn two ways, in turns: as the flat see-through wedge it was (unlit, added), and as
/// the light beam (fading, soft, shadowed), and not at all, each at both quality levels. Goal:
/// the beam at or above the flat wedge's frame rate.
/// </summary>
public static class LightBeamBenchmark
{
    public static void Run()
    {
        Console.WriteLine("lightbeam: stage 3 at 1280×720, the player's light fan as the flat wedge and as the beam");
        double[]? medians = WindowPhases.Run("Nightward light beam benchmark", 6, runtime =>
        {
            GameSetup.StartStage(runtime, 3);
            var flat = new Material("Unlit/Additive") { name = "Flat wedge", color = new Color(1f, 0.914f, 0.753f, 0.22f) };
            Material? beam = null;
            void Use(bool? beamLook, int quality)
            {
                LightFan fan = GameObject.FindObjectsOfType<LightFan>()[0];
                beam ??= fan.lightMaterial;
                // No fan at all (no rays either): the floor the two looks are measured from.
                fan.enabled = beamLook != null;
                fan.GetComponent<MeshRenderer>()!.enabled = beamLook != null;
                if (beamLook != null) fan.lightMaterial = beamLook.Value ? beam : flat;
                QualitySettings.SetQualityLevel(quality);
            }
            return
            [
                ("flat wedge, shadows on", () => Use(false, 1)),
                ("beam, shadows on", () => Use(true, 1)),
                ("no fan, shadows on", () => Use(null, 1)),
                ("flat wedge, shadows off", () => Use(false, 0)),
                ("beam, shadows off", () => Use(true, 0)),
                ("no fan, shadows off", () => Use(null, 0)),
            ];
        });
        if (medians == null) return;
        Console.WriteLine($"  the flat wedge costs {medians[0] - medians[2]:0.00} ms with shadows, {medians[3] - medians[5]:0.00} ms without; the beam {medians[1] - medians[2]:0.00} and {medians[4] - medians[5]:0.00} ms");
        Console.WriteLine($"  beam against flat wedge: {medians[1] - medians[0]:0.00} ms with shadows, {medians[4] - medians[3]:0.00} ms without; goal at or above the wedge's frame rate: {(medians[1] <= medians[0] * 1.02 && medians[4] <= medians[3] * 1.02 ? "met" : "MISSED")}");
    }
}
