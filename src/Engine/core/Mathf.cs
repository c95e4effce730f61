namespace Nightward.Engine;

/// <summary>Scalar helpers in the game's units (degrees, seconds).</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>Linear blend with the factor limited to 0..1, as every fade in the game expects.</summary>
    public static float Lerp(float from, float to, float factor) => from + (to - from) * Clamp01(factor);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Wraps an angle into 0..360.</summary>
    public static float Repeat360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
