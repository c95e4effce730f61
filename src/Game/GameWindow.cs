using Nightward.Data;
using Nightward.Engine.Raylib;

namespace Nightward;

/// <summary>The game's window: where it stood last time (kept in the settings file) and its icon.</summary>
public static class GameWindow
{
    private const int IconSize = 64;

    /// <summary>Where the window stood when the game last closed, or none on a first run.</summary>
    public static WindowPlacement? LastPlacement(Runtime runtime)
    {
        GameSettings settings = File(runtime).Load();
        if (settings.WindowWidth is not int width || settings.WindowHeight is not int height) return null;
        return new WindowPlacement(width, height, settings.WindowX, settings.WindowY, settings.FullScreen);
    }

    public static void Remember(Runtime runtime, WindowPlacement placement)
    {
        SettingsFile file = File(runtime);
        GameSettings settings = file.Load();
        settings.WindowWidth = placement.Width;
        settings.WindowHeight = placement.Height;
        settings.WindowX = placement.X;
        settings.WindowY = placement.Y;
        settings.FullScreen = placement.FullScreen;
        file.Save(settings);
    }

    private static SettingsFile File(Runtime runtime) =>
        SettingsFile.InFolder(runtime.Platform.DataFolder, line => runtime.Log.Write(LogLevel.Warning, line));

    /// <summary>A ward door at night, as on the stage map: a dark frame, a pale leaf, its lit window and knob.</summary>
    public static WindowIcon Icon()
    {
        var pixels = new byte[IconSize * IconSize * 4];
        for (int y = 0; y < IconSize; y++)
        {
            for (int x = 0; x < IconSize; x++)
            {
                (byte r, byte g, byte b, byte a) = IconPixel(x, y);
                int at = (y * IconSize + x) * 4;
                pixels[at] = r;
                pixels[at + 1] = g;
                pixels[at + 2] = b;
                pixels[at + 3] = a;
            }
        }
        return new WindowIcon(IconSize, pixels);
    }

    private static (byte, byte, byte, byte) IconPixel(int x, int y)
    {
        bool Inside(int left, int top, int right, int bottom) => x >= left && x < right && y >= top && y < bottom;
        int knobX = x - 41, knobY = y - 36;
        if (knobX * knobX + knobY * knobY <= 6) return (214, 176, 92, 255);
        if (Inside(22, 14, 42, 22)) return (160, 222, 184, 255);
        if (Inside(16, 8, 48, 60)) return (122, 128, 108, 255);
        if (Inside(10, 2, 54, 62)) return (38, 44, 40, 255);
        return (0, 0, 0, 0);
    }
}
