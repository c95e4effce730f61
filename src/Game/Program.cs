using Nightward;
using Nightward.Engine.Content;
using Nightward.Engine.Hosting;

try
{
    GameArguments arguments = GameArguments.Parse(args);
    if (!arguments.Headless)
    {
        Console.Error.WriteLine("The window host is not part of this build yet; run with --headless.");
        return 2;
    }
    var runtime = GameSetup.CreateRuntime(arguments.Seed, arguments.Language, arguments.DataFolder);
    runtime.Log.Written += (level, text) => Console.Error.WriteLine($"[{level}] {text}");
    var host = new HeadlessHost(runtime, new HeadlessOptions
    {
        Seconds = arguments.Seconds,
        Frames = arguments.Frames,
        FramesPerSecond = arguments.FramesPerSecond,
        InputFile = arguments.InputFile,
        TraceFile = arguments.TraceFile,
    });
    WatchList? watch = arguments.Watch.Count > 0 ? new WatchList(arguments.Watch, GameSetup.Library(runtime).Types) : null;
    host.Run(started => GameSetup.StartScene(started, arguments.Scene), watch);
    return 0;
}
catch (ArgumentException error)
{
    Console.Error.WriteLine(error.Message);
    return 64;
}
catch (Exception error) when (error is ContentException or Nightward.Engine.SceneNotFoundException or InvalidDataException)
{
    Console.Error.WriteLine($"Content fault: {error.Message}");
    return 65;
}
catch (Exception error)
{
    Console.Error.WriteLine($"Nightward stopped: {error}");
    return 70;
}
