using System.Runtime.CompilerServices;

namespace Nightward.Tests.Harness;

/// <summary>The tests keep their rendered sounds in a folder of their own, never in the player's cache,
/// and take it away as the test run ends.</summary>
internal static class TestSoundCache
{
    public static string Folder { get; } = Path.Combine(Path.GetTempPath(), "nightward-test-cache-" + Guid.NewGuid().ToString("N"));

    [ModuleInitializer]
    internal static void PointTheGameAtIt()
    {
        GameSounds.CacheFolder = Folder;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
