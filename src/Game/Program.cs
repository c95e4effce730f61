using Nightward;
using Nightward.Engine.Content;
using Nightward.Engine.Hosting;
using Nightward.Engine.Raylib;

try
{
    GameArguments arguments = GameArguments.Parse(args);
    if (arguments.Help || arguments.Version) return GameArguments.PrintHelpOrVersion(arguments);
    PathOptions.CheckOutputs(arguments);
    if (arguments.PlanFile != null) return DrawPlan(arguments);
    if (arguments.Solve || arguments.SolveAll) return Nightward.Solver.SolverCommand.Run(arguments);
    if (!arguments.Headless) return RunDesktop(arguments);
    var runtime = GameSetup.CreateRuntime(arguments.Seed, arguments.Language, arguments.DataFolder, extraContentFolders: arguments.ContentFolders);
    runtime.Log.Written += ConsoleLog.Write;
    // Once the log is heard, so that a damaged settings file is reported as it is set aside.
    Nightward.Flow.SoundSettings.ApplySaved(runtime);
    var host = new HeadlessHost(runtime, new HeadlessOptions
    {
        Seconds = arguments.Seconds,
        Frames = arguments.Frames,
        FramesPerSecond = arguments.FramesPerSecond,
        InputFile = arguments.InputFile,
        TraceFile = arguments.TraceFile,
    });
    WatchList? watch = arguments.Watch.Count > 0 ? new WatchList(arguments.Watch, GameSetup.Library(runtime).Types, GameTags.Player) : null;
    host.Run(started => GameSetup.Start(started, arguments), watch);
    return 0;
}
catch (OutputPathException error)
{
    Console.Error.WriteLine(error.Message);
    return 73;
}
catch (ArgumentException error)
{
    Console.Error.WriteLine(error.Message);
    return 64;
}
catch (InputScriptException error)
{
    Console.Error.WriteLine($"Input fault (--input): {error.Message}");
    return 66;
}
catch (Exception error) when (error is ContentException or Nightward.Engine.SceneNotFoundException or InvalidDataException
    or Nightward.Engine.Audio.Synthesis.SoundRecipeException)
{
    Console.Error.WriteLine($"Content fault: {error.Message}");
    return 65;
}
catch (Exception error)
{
    DesktopLog.Crash(error);
    Console.Error.WriteLine($"Nightward stopped: {error}");
    return 70;
}

// The plan: the scene is loaded as a run would start it, drawn from above in software and never played.
static int DrawPlan(GameArguments arguments)
{
    var runtime = GameSetup.CreateRuntime(arguments.Seed, arguments.Language, arguments.DataFolder, extraContentFolders: arguments.ContentFolders);
    runtime.Log.Written += ConsoleLog.Write;
    GameSetup.Start(runtime, arguments);
    Nightward.Plan.PlanPicture picture = Nightward.Plan.PlanPicture.Draw(runtime);
    Nightward.Plan.PngWriter.Write(arguments.PlanFile!, picture.Image);
    Console.WriteLine($"{arguments.PlanFile}: the plan of {runtime.Scenes.ActiveScene.name}, {picture.Image.Width}x{picture.Image.Height} pixels");
    return 0;
}

// The window: the same runtime, drawn; --screenshot/--frames run a fixed number of frames, timed.
static int RunDesktop(GameArguments arguments)
{
    // Without a display, say so before the sound device opens: its library would print a page of its own first.
    if (DesktopHost.DisplayProblem() is string noDisplay)
    {
        Console.Error.WriteLine(noDisplay);
        return DesktopHost.NoDisplayExitCode;
    }
    // The window library takes a good part of the start opening the window and its OpenGL context
    // on this thread: the game's content and code are made ready on another meanwhile.
    Task<Runtime> making = Task.Run(() =>
    {
        Runtime made = GameSetup.CreateRuntime(arguments.Seed, arguments.Language, arguments.DataFolder, extraContentFolders: arguments.ContentFolders);
        Runtime.ClearCurrent();
        return made;
    });
    DesktopLog.Start();
    if (DesktopHost.OpenWindow(new DesktopOptions()) is string noWindow)
    {
        Console.Error.WriteLine(noWindow);
        return DesktopHost.NoDisplayExitCode;
    }
    Runtime runtime = making.GetAwaiter().GetResult();
    runtime.MakeCurrent();
    runtime.Log.Written += ConsoleLog.Write;
    DesktopLog.Listen(runtime);
    Nightward.Flow.SoundSettings.ApplySaved(runtime);
    runtime.RenderSettings.FixedLevel = arguments.Quality;
    runtime.Rendering.DebugLines.Enabled = arguments.DebugView;
    int? frames = arguments.Frames ?? (arguments.Seconds != null ? (int)MathF.Ceiling(arguments.Seconds.Value * arguments.FramesPerSecond) : null);
    using RaylibAudioBackend audio = RaylibAudioBackend.Open(runtime.Log);
    var painter = new WidgetPainter(GameSetup.Library(runtime).Assets.Find<Nightward.Engine.UI.Font>("en"));
    var host = new DesktopHost(runtime, new DesktopOptions
    {
        ScreenshotFile = arguments.ScreenshotFile,
        Frames = frames,
        Timed = frames != null,
        WarmUpFrames = arguments.WarmUpFrames ?? new DesktopOptions().WarmUpFrames,
        Audio = audio,
        // A scripted run (--input) plays the same taps and keys as the headless host does.
        Input = arguments.InputFile != null ? new ScriptedInput(InputScript.Load(arguments.InputFile)) : new RaylibInputBackend(new DesktopJoysticks(GameJoysticks.Move, GameJoysticks.Turn)),
        Overlays = [painter],
        // A timed run (screenshots) opens as asked and leaves the player's window where it was.
        Window = frames == null ? GameWindow.LastPlacement(runtime) : null,
        WindowClosed = frames == null ? placement => GameWindow.Remember(runtime, placement) : null,
        Icon = GameWindow.Icon(),
        // The warm-up competes with the first frame's own compiling: it waits until the title shows.
        FirstFrameShown = () => CodeWarmUp.Start(),
    });
    return host.Run(started => GameSetup.Start(started, arguments));
}
