namespace Nightward.Engine;

/// <summary>The size of the picture in pixels; the desktop host updates it as the window changes.</summary>
public sealed class ScreenSize
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;
}

public static class Screen
{
    public static int width => Runtime.Current.Screen.Width;
    public static int height => Runtime.Current.Screen.Height;
}
