using Nightward.Engine.Raylib;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// The whole clear reaches OpenGL through the window library's own pointer; a library build that
/// stops showing it would quietly fall back to the slower colour-and-depth clear.
/// </summary>
public sealed class ScreenClearTests
{
    [Fact]
    public void The_window_library_shows_its_clear_entry()
    {
        Assert.NotEqual(IntPtr.Zero, ScreenClear.ClearEntry());
    }
}
