using Nightward.Engine;
using Nightward.Engine.Rendering;

namespace Nightward.Bench;

/// <summary>
/// Where a stage's window frame goes (under xvfb-run on a machine without a display): the stage
/// in play, the player standing, in turns as it is and with one kind of drawing left out: the
/// lights other than the shadowed spot, the see-through draws (beams, glows, footprints), the
/// shadows, and every 3D camera (what is left is the widgets and the window's own cost).
/// <c>framesplit 5</c> splits stage 5 (the default).
/// </summary>
public static class FrameSplitBenchmark
{
    // The stage's opening (black, then the fade-in) is over by then at any frame rate the window reaches.
    private const int StartUpFrames = 1200;

    public static void Run() => Run([]);

    public static void Run(IReadOnlyList<string> arguments)
    {
        int stage = BenchStages.Numbers(arguments).DefaultIfEmpty(5).First();
        Console.WriteLine($"framesplit: stage {stage} at 1280×720 in play, with one kind of drawing left out in turn");
        double[]? medians = WindowPhases.Run("Nightward frame split benchmark", 5, runtime =>
        {
            GameSetup.StartStage(runtime, stage);
            List<Light>? otherLights = null;
            List<Renderer>? seeThrough = null;
            List<Camera>? cameras = null;
            void Use(int quality, bool lights = true, bool transparent = true, bool scene = true)
            {
                // A catch starts the stage again with new objects: find them again.
                if (cameras != null && cameras.Any(camera => camera.IsDestroyed)) (otherLights, seeThrough, cameras) = (null, null, null);
                otherLights ??= GameObject.FindObjectsOfType<Light>().Where(light => light.enabled && light.shadows == LightShadows.None).ToList();
                seeThrough ??= GameObject.FindObjectsOfType<Renderer>()
                    .Where(renderer => renderer.enabled && renderer.sharedMaterial is { } material && material.shader.blend != BlendMode.Opaque).ToList();
                if (cameras == null)
                {
                    cameras = GameObject.FindObjectsOfType<Camera>().Where(camera => camera.enabled).ToList();
                    Console.WriteLine($"  {otherLights.Count} lights besides the shadowed one: "
                        + string.Join(", ", otherLights.Select(light => $"{light.name} {light.type} range {light.range:0.#} at ({light.transform.position.X:0.#}, {light.transform.position.Z:0.#})")));
                }
                foreach (Light light in otherLights) light.enabled = lights;
                foreach (Renderer renderer in seeThrough) renderer.enabled = transparent;
                foreach (Camera camera in cameras) camera.enabled = scene;
                QualitySettings.SetQualityLevel(quality);
            }
            return
            [
                ("as in play, shadows on", () => Use(1)),
                ("only the shadowed light", () => Use(1, lights: false)),
                ("no see-through draws", () => Use(1, transparent: false)),
                ("shadows off", () => Use(0)),
                ("no 3D camera", () => Use(1, scene: false)),
            ];
        }, StartUpFrames);
        if (medians == null) return;
        Console.WriteLine($"  of {medians[0]:0.00} ms: other lights {medians[0] - medians[1]:0.00}, see-through draws {medians[0] - medians[2]:0.00}, "
            + $"shadows {medians[0] - medians[3]:0.00}, 3D cameras {medians[0] - medians[4]:0.00} ms");
    }
}
