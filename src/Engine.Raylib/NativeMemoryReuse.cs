using System.Runtime.InteropServices;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Keeps the C heap's freed memory for reuse instead of handing it back to the system. The software
/// rasteriser takes its working memory for each frame anew and frees it when the frame is shown; the
/// C library gave that memory back whenever it lay at the heap's top, and took it again in the next
/// frame, the system clearing every page it handed out: tens of calls and many page faults a frame,
/// a fifth to a quarter of a stage's frame time, on the game's thread and on the rasteriser's. What
/// the heap keeps is what one frame needs, a few megabytes.
/// </summary>
internal static class NativeMemoryReuse
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int MapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int SetMallocOption(int parameter, int value);

    /// <summary>Asks the C library to keep up to 256 MB of freed heap and to take blocks under 32 MB from the heap; true when it agreed.
    /// Only glibc on Linux has the options; elsewhere nothing changes.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return SetMallocOption(TrimThreshold, 256 << 20) == 1 && SetMallocOption(MapThreshold, 32 << 20) == 1;
        }
        catch (Exception problem) when (problem is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
