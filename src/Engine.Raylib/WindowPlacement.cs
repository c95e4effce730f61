using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Where the window stands: its size, its place on the desktop (none: centred) and whether it
/// fills the screen. The host opens the window where it last stood, never larger than the screen
/// it is on, and reports where it stood as it closes.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool FullScreen = false)
{
    /// <summary>Moves the open window to this placement, shrunk to fit its screen.</summary>
    internal void Apply()
    {
        int monitor = GetCurrentMonitor();
        int screenWidth = GetMonitorWidth(monitor), screenHeight = GetMonitorHeight(monitor);
        (int width, int height) = FitInside(Width, Height, screenWidth, screenHeight);
        if (width != GetScreenWidth() || height != GetScreenHeight()) SetWindowSize(width, height);
        Vector2 origin = GetMonitorPosition(monitor);
        bool onScreen = X != null && Y != null && X >= origin.X && Y >= origin.Y && X + width <= origin.X + screenWidth && Y + height <= origin.Y + screenHeight;
        if (onScreen) SetWindowPosition(X!.Value, Y!.Value);
        else SetWindowPosition((int)origin.X + (screenWidth - width) / 2, (int)origin.Y + (screenHeight - height) / 2);
        if (FullScreen && !IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }

    /// <summary>A window size no larger than the screen, its shape kept when it must shrink; a screen that reports no size leaves it be.</summary>
    public static (int width, int height) FitInside(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        float scale = MathF.Min((float)screenWidth / width, (float)screenHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>Where the open window stands now; the size it has when not filling the screen.</summary>
    internal static WindowPlacement Read(WindowPlacement? windowed)
    {
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        if (full && windowed != null) return windowed with { FullScreen = true };
        Vector2 position = GetWindowPosition();
        return new WindowPlacement(GetScreenWidth(), GetScreenHeight(), (int)position.X, (int)position.Y, full);
    }
}
