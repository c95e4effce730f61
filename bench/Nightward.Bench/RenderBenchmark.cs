/*
 * Opens a window on a fixed scene and lets it run for a set number of frames, while a component
 * inside the scene times them and switches the settings between phases. Build makes the scene and
 * returns that component, PhaseClock, which also turns PassChain on and off. Run reads the
 * collected times once the host's loop has ended. The printed cost of the passes is the difference
 * between two phases picked by index, so it depends on the order of the phase table.
 */
using Nightward.Engine;
using Nightward.Engine.Raylib;
using Nightward.Engine.Rendering;

namespace Nightward.Bench;

/// <summary>
/// A stage-sized picture in a real window (run under xvfb-run on a machine without a display):
/// 300 static wall boxes, 10 walking zombie-sized models, the player's shadowed spot light and 4
/// point lamps at 1280×720; timed with shadows, without, and with a chain of ten 512-wide
/// full-texture passes per frame as the shadow map system runs.
/// </summary>
public static class RenderBenchmark
{
    private const int Frames = 300;

    internal sealed class Wanderer : Component
    {
        public float radius = 2f;
        /// <summary>
        /// Radians a second: a full circle takes about 10.5 s, and with a radius of 2 the model
        /// moves 1.2 units a second.
        /// </summary>
        public float speed = 0.6f;
        public float phase;
        private Vector3 centre;

        /// <summary>
        /// The place set by Build becomes the middle of the circle, not a point on it.
        /// </summary>
        protected override void Start() => centre = transform.position;

        protected override void Update()
        {
            // The angle comes from the time and is not added up frame by frame, so slow and fast
            // machines follow the same path.
            float angle = phase + Time.time * speed;
            transform.position = centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius;
            transform.rotation = QuaternionMath.Euler(0, -angle * Mathf.Rad2Deg, 0);
        }
    }

    /// <summary>The shadow map system's chain: occluders → distance → unrolled → eight halvings → shadow texture.</summary>
    internal sealed class PassChain : Component
    {
        private readonly RenderTexture occluders = new(512, 512, 16) { name = "Occluders" };
        private readonly RenderTexture finished = new(512, 512) { name = "Finished" };
        private readonly Material material = new("LightDistance");
        /// <summary>
        /// Holds the textures borrowed in this frame, so that they can be given back together after
        /// the last pass.
        /// </summary>
        private readonly List<RenderTexture> borrowed = new();

        protected override void LateUpdate()
        {
            material.SetFloat("_MinLuminance", 0.01f);
            material.SetFloat("_ShadowOffset", 0.001f);
            RenderTexture a = Borrow(512, 512);
            Graphics.Blit(occluders, a, material, 0);
            RenderTexture b = Borrow(512, 512);
            Graphics.Blit(a, b, material, 1);
            // Widths run 256, 128, 64, 32, 16, 8, 4, 2: eight halvings at full height, ending in a
            // strip 2 wide and 512 high.
            for (int width = 256; width >= 2; width /= 2)
            {
                RenderTexture c = Borrow(width, 512);
                Graphics.Blit(b, c, material, 2);
                // The result becomes the next pass's source. Nothing is released inside the loop,
                // so source and target are different textures.
                b = c;
            }
            Graphics.Blit(b, finished, material, 3);
            // Only now is the last strip read for the final time. The list must be emptied too, or
            // the next frame would release these textures again.
            foreach (RenderTexture texture in borrowed) RenderTexture.ReleaseTemporary(texture);
            borrowed.Clear();
        }

        private RenderTexture Borrow(int width, int height)
        {
            RenderTexture texture = RenderTexture.GetTemporary(width, height);
            // Point filtering makes a pass read single texels without blending their neighbours.
            texture.filterMode = FilterMode.Point;
            borrowed.Add(texture);
            return texture;
        }
    }

    /// <summary>Steps through the timed phases in one window, noting each frame's wall-clock time.</summary>
    internal sealed class PhaseClock : Component
    {
        /// <summary>
        /// Run takes entry 0 from entry 2 to get the cost of the passes, so those two may differ
        /// only in the chain.
        /// </summary>
        public static readonly (string label, int quality, bool chain)[] Phases =
        [
            ("shadows on", 1, false),
            ("shadows off", 0, false),
            ("shadows on + 10 passes", 1, true),
        ];

        public readonly List<double>[] times = Phases.Select(_ => new List<double>()).ToArray();
        /// <summary>Processor time of the whole process (the software rasteriser's threads too), per phase.</summary>
        public readonly double[] processorMilliseconds = new double[Phases.Length];
        private double previousProcessor;
        public PassChain? chain;
        private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
        private double previous;
        private int frame;

        /// <summary>The phases take turns, so a machine busy with other work slows them alike.</summary>
        private static int PhaseOf(int frame) => frame / FramesPerPhase % Phases.Length;

        /// <summary>
        /// A sample is the time from one LateUpdate to the next, so it takes in the drawing done
        /// after the earlier one. That is why the settings for a frame are chosen at the end of the
        /// call before it.
        /// </summary>
        protected override void LateUpdate()
        {
            double now = watch.Elapsed.TotalMilliseconds;
            double processor = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            // Skips the start-up and the first 15 frames of each phase, when the settings have
            // just changed. Frames 60 to 74 are left out, 75 to 159 count for phase 0, and 160
            // starts phase 1.
            if (frame >= StartUpFrames && (frame - StartUpFrames) % FramesPerPhase >= WarmUpFrames)
            {
                times[PhaseOf(frame - StartUpFrames)].Add(now - previous);
                processorMilliseconds[PhaseOf(frame - StartUpFrames)] += processor - previousProcessor;
            }
            // Updated on skipped frames too, so that the first counted frame does not include the
            // time of those before it.
            previous = now;
            previousProcessor = processor;
            frame++;
            // The frame number has already gone up, so this is the phase of the frame to come. Max
            // keeps start-up in phase 0; without it, a start-up longer than a phase would give a
            // negative index.
            int next = PhaseOf(Math.Max(0, frame - StartUpFrames));
            QualitySettings.SetQualityLevel(Phases[next].quality);
            chain!.enabled = Phases[next].chain;
        }
    }

    private const int StartUpFrames = 60;
    private const int FramesPerPhase = 100;
    private const int Rounds = 4;
    private const int WarmUpFrames = 15;

    public static void Run()
    {
        // A null means that a window can be opened. Otherwise the benchmark returns normally, so
        // that others asked for in the same run still go ahead.
        string? problem = DesktopHost.DisplayProblem();
        if (problem != null)
        {
            Console.WriteLine($"render: skipped. {problem}");
            return;
        }
        var runtime = new Runtime();
        PhaseClock? clock = null;
        // 60 + 100 × 3 × 4 + 1 = 1261 frames, which gives each phase four turns.
        var host = new DesktopHost(runtime, new DesktopOptions { Frames = StartUpFrames + FramesPerPhase * PhaseClock.Phases.Length * Rounds + 1, Timed = true, Title = "Nightward render benchmark" });
        int exit = host.Run(_ => clock = Build());
        Runtime.ClearCurrent();
        if (exit != 0) throw new InvalidOperationException($"The benchmark window stopped with code {exit}.");
        Console.WriteLine($"render: 300 static walls, 10 walking zombies, shadowed spot light + 4 point lamps, 1280×720, {host.LastFrameDrawCalls} draw calls a frame");
        double[] means = new double[PhaseClock.Phases.Length];
        for (int phase = 0; phase < PhaseClock.Phases.Length; phase++)
        {
            List<double> times = clock!.times[phase];
            // Average throws on an empty list, so each phase needs a counted frame; a full run
            // gives 4 × 85 = 340.
            means[phase] = times.Average();
            var sorted = times.Order().ToList();
            // This adds up the time of all threads, so it can be higher than the frame's mean
            // time.
            double processor = clock.processorMilliseconds[phase] / times.Count;
            // With 340 samples the index is 323, so about 95 % of the times lie below the printed
            // one.
            Console.WriteLine($"  {PhaseClock.Phases[phase].label,-24} mean {means[phase],6:0.00} ms ({1000 / means[phase],5:0.0} fps), 95% under {sorted[(int)(sorted.Count * 0.95)],6:0.00} ms, processor {processor,6:0.0} ms a frame");
        }
        Console.WriteLine($"  ten 512-wide full-texture passes: {means[2] - means[0]:0.00} ms a frame");
        Console.WriteLine($"  (machine load average when done: {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} processors)");
    }

    internal static PhaseClock Build()
    {
        Material floor = new("Lit") { name = "Floor", color = new Color(0.36f, 0.38f, 0.37f) };
        Material wall = new("Lit") { name = "Wall", color = new Color(0.6f, 0.62f, 0.6f) };
        Material zombie = new("Lit") { name = "Zombie", color = new Color(0.44f, 0.48f, 0.39f) };
        Mesh cube = PrimitiveMeshes.Cube(), capsule = PrimitiveMeshes.Capsule(), sphere = PrimitiveMeshes.Sphere();

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.transform.position = new Vector3(0, 14, 0);
        camera.transform.rotation = QuaternionMath.Euler(90, 0, 0);
        camera.AddComponent<Camera>().fieldOfView = 50f;

        // Floors lie under everything: they take shadows and cast none.
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 20), floor, cube, isStatic: true).GetComponent<MeshRenderer>()!.castShadows = false;
        // A maze of pillars and wall pieces: 300 boxes over the view.
        for (int index = 0; index < 300; index++)
        {
            // Gives 25 columns and 12 rows. Index 37 is column 12, row 1, at x = 0 and z = -5.4;
            // 12 + 1 does not divide by 3, so it is a pillar.
            int column = index % 25, row = index / 25;
            bool long_ = (column + row) % 3 == 0;
            Box($"Wall {index}", new Vector3(-12 + column, 1, -6.5f + row * 1.1f), long_ ? new Vector3(0.9f, 2, 0.25f) : new Vector3(0.25f, 2, 0.25f), wall, cube, isStatic: true);
        }
        for (int index = 0; index < 10; index++)
        {
            var body = new GameObject($"Zombie {index}");
            body.transform.position = new Vector3(-9 + index * 2f, 0, (index % 2 == 0 ? -2 : 2.5f));
            // Starts each model one radian after the one before, so they do not circle in step.
            body.AddComponent<Wanderer>().phase = index;
            // Passing false keeps the numbers given to Box as an offset from the parent, so the
            // part sits on its body and moves with it.
            Box("Body", new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.45f, 0.6f), zombie, capsule, isStatic: false).transform.SetParent(body.transform, false);
            Box("Head", new Vector3(0, 1.9f, 0.05f), new Vector3(0.35f), zombie, sphere, isStatic: false).transform.SetParent(body.transform, false);
        }

        var player = new GameObject("Player Lamp");
        player.transform.position = new Vector3(-1, 2.4f, -3);
        player.transform.rotation = QuaternionMath.Euler(38, 10, 0);
        Light spot = player.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.spotAngle = 75;
        spot.range = 15;
        spot.intensity = 1.5f;
        spot.shadows = LightShadows.Hard;
        for (int index = 0; index < 4; index++)
        {
            var lamp = new GameObject($"Lamp {index}");
            // The lamps stand at x = -9, -3, 3 and 9, on alternating sides. Only the spot light
            // above is given shadows.
            lamp.transform.position = new Vector3(-9 + index * 6, 2.6f, index % 2 == 0 ? 3 : -3);
            Light point = lamp.AddComponent<Light>();
            point.type = LightType.Point;
            point.range = 6;
            point.intensity = 1.2f;
            point.color = new Color(1f, 0.85f, 0.63f);
        }
        var system = new GameObject("Shadow System");
        PhaseClock clock = system.AddComponent<PhaseClock>();
        // The link has to be set before the clock's first LateUpdate, which uses the chain without
        // a null check.
        clock.chain = system.AddComponent<PassChain>();
        // Start-up and phase 0 run without the passes, so the chain begins switched off.
        clock.chain.enabled = false;
        return clock;
    }

    /// <summary>
    /// Pass isStatic as true only for boxes that stay put: the floor and walls do, while the
    /// zombies' parts follow a moving parent.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 scale, Material material, Mesh mesh, bool isStatic)
    {
        var gameObject = new GameObject(name) { layer = GameLayers.Stage };
        gameObject.transform.position = position;
        gameObject.transform.localScale = scale;
        gameObject.AddComponent<MeshFilter>().mesh = mesh;
        MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.isStatic = isStatic;
        return gameObject;
    }
}
