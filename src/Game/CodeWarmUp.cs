using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nightward;

/// <summary>
/// Compiles the game's code on a worker thread while the title shows, so the first stage a player
/// opens loads without stopping to compile it. Only what can be compiled ahead of its first call:
/// methods of non-generic types that are not generic themselves.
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
        Assembly engine = typeof(Nightward.Engine.Runtime).Assembly;
        // The game, the engine and the physics library under it.
        foreach (Assembly assembly in new[] { typeof(CodeWarmUp).Assembly, engine, Assembly.Load(engine.GetReferencedAssemblies().First(name => name.Name == "Jitter2")) })
        {
            foreach (Type type in assembly.GetTypes()) Warm(type);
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
