using System.Diagnostics;
using Nightward.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Runs a game in a window: real frame times into the runtime, the cameras' pictures, the debug
/// lines (F3) and the overlay painters on top; F11 toggles full screen. Ends when the window
/// closes or the game quits, or after the asked number of frames (saving a screenshot if asked).
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Exit code when no window can be opened (no display, no graphics).</summary>
    public const int NoDisplayExitCode = 69;

    private readonly Runtime runtime;
    private readonly DesktopOptions options;
    private int appliedFrameRate = int.MinValue;
    private bool programsToPrepare = true;

    public DesktopHost(Runtime runtime, DesktopOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        if (options.ScreenshotFile != null && options.Frames == null)
            throw new ArgumentException("A screenshot needs a number of frames to run first (--frames N).");
    }

    /// <summary>The frame times of a timed run.</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>From the start of the process to the end of the first frame drawn.</summary>
    public TimeSpan FirstFrameAfterLaunch { get; private set; }

    /// <summary>Draw calls of the last frame (meshes drawn by the cameras, without the shadow pass).</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Why no window can open here, or null when a display is there to open one on.</summary>
    public static string? DisplayProblem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display to open the game window on: neither DISPLAY nor WAYLAND_DISPLAY is set. "
            + "Run on a desktop, under xvfb-run, or with --headless.";
    }

    /// <summary>
    /// Opens the window and its OpenGL context as <paramref name="options"/> size it; null when it opened, else why not.
    /// A run opens the window itself when it is not open yet: a program opens it early to do other work beside it.
    /// </summary>
    public static string? OpenWindow(DesktopOptions options)
    {
        if (!RaylibLogLines.Installed) SetTraceLogLevel(Environment.GetEnvironmentVariable("NIGHTWARD_GL_LOG") != null ? TraceLogLevel.Info : TraceLogLevel.Warning);
        NativeMemoryReuse.KeepFreedMemory();
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.Width, options.Height, options.Title);
        return IsWindowReady() ? null : "The game window did not open: the graphics driver gave no OpenGL 3.3 context.";
    }

    /// <summary>Opens the window, lets <paramref name="start"/> load the first scene, and runs; returns the process exit code.</summary>
    public int Run(Action<Runtime> start)
    {
        string? problem = DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }
        if (!IsWindowReady() && OpenWindow(options) is string noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return NoDisplayExitCode;
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        WindowPlacement windowed = (options.Window ?? new WindowPlacement(options.Width, options.Height)) with { FullScreen = false };
        (options.Window ?? windowed).Apply();
        options.Icon?.Apply();
        runtime.Audio = options.Audio;
        runtime.InputBackend = options.Input;
        RaylibRenderBackend? backend = null;
        try
        {
            backend = new RaylibRenderBackend();
            runtime.Rendering.Backend = backend;
            UpdateScreenSize();
            runtime.MakeCurrent();
            start(runtime);
            return Loop(backend, ref windowed);
        }
        finally
        {
            options.WindowClosed?.Invoke(WindowPlacement.Read(windowed));
            runtime.Rendering.Backend = NullRenderBackend.Instance;
            backend?.Dispose();
            // Painters hold fonts and textures on the graphics card: free them while it is there.
            foreach (IOverlayPainter painter in options.Overlays) (painter as IDisposable)?.Dispose();
            CloseWindow();
        }
    }

    /// <summary><paramref name="windowed"/>: where the window stood when it last left full screen.</summary>
    private int Loop(RaylibRenderBackend backend, ref WindowPlacement windowed)
    {
        var watch = Stopwatch.StartNew();
        double previous = 0;
        int frame = 0;
        while (true)
        {
            ApplyFrameRate();
            if (IsKeyPressed(KeyboardKey.F11)) windowed = ToggleFullScreen(windowed);
            if (IsKeyPressed(KeyboardKey.F3)) runtime.Rendering.DebugLines.Enabled = !runtime.Rendering.DebugLines.Enabled;
            UpdateScreenSize();

            // The runtime's frame in its three parts, the overlays drawn into its picture.
            runtime.Step(options.Timed ? FixedFrameTime() : GetFrameTime());

            backend.ResetCounters();
            BeginDrawing();
            // Black bars where no camera draws; a camera over the whole window clears it itself.
            if (!runtime.Rendering.AnyCameraCoversTheScreen()) ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            backend.SceneHidden = runtime.Widgets.SceneIsHidden();
            runtime.Render();
            Camera? main = Camera.main;
            if (main != null) backend.DrawDebugLines(main, runtime.Rendering.DebugLines.ThisFrame);
            int width = GetRenderWidth(), height = GetRenderHeight();
            IReadOnlyList<IOverlayPainter> overlays = options.Overlays;
            for (int index = 0; index < overlays.Count; index++) overlays[index].Paint(runtime, width, height);
            LastFrameDrawCalls = backend.DrawCalls;
            frame++;
            bool last = options.Frames != null && frame >= options.Frames.Value;
            if (last && options.ScreenshotFile != null)
            {
                // The widgets sit in raylib's draw batch until it is flushed; the picture must have them.
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(options.ScreenshotFile);
            }
            // A frame well inside its time makes a shader program ahead of need (an untimed run only).
            if (programsToPrepare && !options.Timed && watch.Elapsed.TotalMilliseconds - previous < SpareUnder()) programsToPrepare = backend.PrepareOneProgram();
            EndDrawing();
            runtime.EndFrame();

            double now = watch.Elapsed.TotalMilliseconds;
            if (frame == 1)
            {
                FirstFrameAfterLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
                options.FirstFrameShown?.Invoke();
            }
            if (options.Timed && frame > options.WarmUpFrames && !last) Times.Add(now - previous);
            previous = now;
            if (last || runtime.Platform.QuitRequested || WindowShouldClose()) break;
        }
        if (options.Timed && Times.Count > 0) Console.WriteLine($"Frame times at {GetRenderWidth()}×{GetRenderHeight()}, quality {runtime.RenderSettings.QualityLevel}: {Times}");
        if (options.Timed) Console.WriteLine($"First frame {FirstFrameAfterLaunch.TotalMilliseconds:0} ms after launch");
        return 0;
    }

    private static WindowPlacement ToggleFullScreen(WindowPlacement windowed)
    {
        WindowPlacement now = WindowPlacement.Read(windowed);
        ToggleBorderlessWindowed();
        return now.FullScreen ? windowed : now;
    }

    /// <summary>How far into a frame there is still time to make a shader program (a few ms) before the frame is due.</summary>
    private double SpareUnder() => 1000.0 / (runtime.Clock.TargetFrameRate > 0 ? runtime.Clock.TargetFrameRate : 60) - 12.0;

    /// <summary>A timed run steps the game by its target frame time, so every run sees the same frames.</summary>
    private float FixedFrameTime() => 1f / (runtime.Clock.TargetFrameRate > 0 ? runtime.Clock.TargetFrameRate : 30);

    private void ApplyFrameRate()
    {
        int wanted = options.Timed ? 0 : runtime.Clock.TargetFrameRate > 0 ? runtime.Clock.TargetFrameRate : 60;
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        SetTargetFPS(wanted);
    }

    private void UpdateScreenSize()
    {
        runtime.Screen.Width = Math.Max(1, GetRenderWidth());
        runtime.Screen.Height = Math.Max(1, GetRenderHeight());
    }

    /// <summary>Reads the finished picture before it is shown and writes it as a PNG (the folder is made if needed).</summary>
    private static void SaveScreenshot(string file)
    {
        string full = Path.GetFullPath(file);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Widgets are still waiting in the batch until the frame ends: draw them first.
        Rlgl.DrawRenderBatchActive();
        Image image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full)) throw new IOException($"Could not write the screenshot '{full}'.");
        }
        finally
        {
            UnloadImage(image);
        }
        Console.WriteLine($"Screenshot saved: {full}");
    }
}
