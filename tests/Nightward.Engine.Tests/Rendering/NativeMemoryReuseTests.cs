using Nightward.Engine.Raylib;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// The C library must take both heap options: one it refuses (a value past its limit, a name it
/// does not know) would quietly leave the rasteriser's frames paying for fresh pages again.
/// </summary>
public sealed class NativeMemoryReuseTests
{
    [Fact]
    public void The_c_library_takes_the_heap_options_on_linux()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeMemoryReuse.KeepFreedMemory());
    }
}
