using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nightward;

/// <summary>
/// Compiles the game's code on a worker thread while the title shows, so the first stage a player
/// opens loads without stopping to compile it: every stage is loaded once, and played for a few
/// frames, in a game of the worker's own that nobody sees or hears (its save in a folder of its
/// own); then every other method that can be compiled ahead of its first call is.
/// </summary>
public static class CodeWarmUp
{
    private static int started;

    public static Task Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return Task.CompletedTask;
        return Task.Factory.StartNew(Warm, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static void Warm()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        PlayEveryStage();
        Assembly engine = typeof(Nightward.Engine.Runtime).Assembly;
        // The game, the engine and the physics library under it.
        foreach (Assembly assembly in new[] { typeof(CodeWarmUp).Assembly, engine, Assembly.Load(engine.GetReferencedAssemblies().First(name => name.Name == "Jitter2")) })
        {
            foreach (Type type in assembly.GetTypes()) Warm(type);
        }
    }

    private const string FolderPrefix = "nightward-warm-up-";

    private static void PlayEveryStage()
    {
        SweepLeftovers();
        string dataFolder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            for (int stage = 1; stage < Nightward.Data.DataManager.StageOrder.Count - 1; stage++)
            {
                Runtime runtime = GameSetup.CreateRuntime(dataFolder: dataFolder, language: SystemLanguage.English);
                try
                {
                    if (!runtime.Scenes.Source!.HasScene(Nightward.Data.DataManager.StageOrder[stage])) continue;
                    GameSetup.StartStage(runtime, stage);
                    for (int frame = 0; frame < 3; frame++) runtime.Frame(1f / 30f);
                }
                catch (Exception)
                {
                    // A stage that fails here fails again, and says why, when the player opens it.
                }
                finally
                {
                    Runtime.ClearCurrent();
                }
            }
        }
        finally
        {
            try
            {
                if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>A game closed before its warm-up ended leaves the save folder behind: those of a day ago go.</summary>
    private static void SweepLeftovers()
    {
        try
        {
            foreach (string folder in Directory.EnumerateDirectories(Path.GetTempPath(), FolderPrefix + "*"))
            {
                if (Directory.GetLastWriteTimeUtc(folder) < DateTime.UtcNow.AddDays(-1)) Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void Warm(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (MethodBase method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception)
            {
                // A method that cannot be compiled ahead is compiled at its first call, as always.
            }
        }
    }
}
