/*
 * Converts engine colours to raylib's byte colours, clamping each channel first so out-of-range
 * values saturate.
 */
using RaylibColor = Raylib_cs.Color;

namespace Nightward.Engine.Raylib;

/// <summary>Our 0..1 colours as raylib's bytes.</summary>
internal static class WidgetColors
{
    /// <summary>
    /// 0.5 scales to 127.5, which rounds to the even 128.
    /// </summary>
    public static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    public static RaylibColor ToRaylib(Color color) => new(Byte(color.r), Byte(color.g), Byte(color.b), Byte(color.a));
}
