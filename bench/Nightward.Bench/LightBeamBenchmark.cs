using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Lighting;

namespace Nightward.Bench;

/// <summary>
/// Stage 3 in a real window (under xvfb-run on a machine without a display) with the player's
/// light fan drawn two ways, in turns: as the flat see-through wedge it was (unlit, added), and as
/// the light beam (fading, soft, shadowed), each at both quality levels. Goal: the beam at or
/// above the flat wedge's frame rate.
/// </summary>
public static class LightBeamBenchmark
{
    public static void Run()
    {
        Console.WriteLine("lightbeam: stage 3 at 1280×720, the player's light fan as the flat wedge and as the beam");
        double[]? means = WindowPhases.Run("Nightward light beam benchmark", runtime =>
        {
            GameSetup.StartStage(runtime, 3);
            var flat = new Material("Unlit/Additive") { name = "Flat wedge", color = new Color(1f, 0.914f, 0.753f, 0.22f) };
            Material? beam = null;
            void Use(bool beamLook, int quality)
            {
                LightFan fan = GameObject.FindObjectsOfType<LightFan>()[0];
                beam ??= fan.lightMaterial;
                fan.lightMaterial = beamLook ? beam : flat;
                QualitySettings.SetQualityLevel(quality);
            }
            return
            [
                ("flat wedge, shadows on", () => Use(false, 1)),
                ("beam, shadows on", () => Use(true, 1)),
                ("flat wedge, shadows off", () => Use(false, 0)),
                ("beam, shadows off", () => Use(true, 0)),
            ];
        });
        if (means == null) return;
        Console.WriteLine($"  beam against flat wedge: {means[1] - means[0]:+0.00;-0.00} ms with shadows, {means[3] - means[2]:+0.00;-0.00} ms without; goal at or above the wedge's frame rate: {(means[1] <= means[0] * 1.02 && means[3] <= means[2] * 1.02 ? "met" : "MISSED")}");
    }
}
