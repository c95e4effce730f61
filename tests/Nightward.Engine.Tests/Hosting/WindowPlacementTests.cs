using Nightward.Engine.Raylib;

namespace Nightward.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: as asked
    [InlineData(1280, 720, 1280, 720, 1280, 720)] // just fits
    [InlineData(1280, 720, 1024, 768, 1024, 576)] // too wide: shrunk, shape kept
    [InlineData(2560, 1440, 1366, 768, 1365, 768)] // a large saved window on a small screen
    [InlineData(800, 1000, 1920, 900, 720, 900)] // too tall
    [InlineData(1280, 720, 0, 0, 1280, 720)] // a screen that reports no size
    public void TheWindowOpensNoLargerThanItsScreen(int width, int height, int screenWidth, int screenHeight, int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), WindowPlacement.FitInside(width, height, screenWidth, screenHeight));
}
