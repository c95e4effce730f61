using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nightward.Engine;

/// <summary>Vector helpers in the game's left-handed frame: forward +z, right +x, up +y.</summary>
public static class VectorMath
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The platform's equality: squared distance below 1e-5 squared.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 9.99999944e-11f;

    /// <summary>Unsigned angle in degrees, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cosine = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * Mathf.Rad2Deg;
    }

    public static Vector3 Lerp(Vector3 from, Vector3 to, float factor) => from + (to - from) * Mathf.Clamp01(factor);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }

    /// <summary>
    /// Spherical interpolation of two positions seen as vectors from the origin: the direction
    /// turns along the great circle and the length blends linearly. Factor limited to 0..1.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float factor)
    {
        factor = Mathf.Clamp01(factor);
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f) return Lerp(from, to, factor);
        Vector3 fromDirection = from / fromLength;
        Vector3 toDirection = to / toLength;
        float length = fromLength + (toLength - fromLength) * factor;
        float cosine = Math.Clamp(Vector3.Dot(fromDirection, toDirection), -1f, 1f);
        float angle = MathF.Acos(cosine);
        if (angle < 1e-5f) return Vector3.Normalize(LerpUnclamped(fromDirection, toDirection, factor)) * length;
        Vector3 axisDirection;
        if (MathF.PI - angle < 1e-5f)
        {
            // Opposite directions: turn about any axis at right angles to them.
            Vector3 helper = MathF.Abs(fromDirection.X) < 0.9f ? Right : Up;
            axisDirection = Vector3.Normalize(Vector3.Cross(fromDirection, helper));
        }
        else
        {
            axisDirection = Vector3.Normalize(toDirection - fromDirection * cosine);
        }
        float turned = angle * factor;
        Vector3 direction = fromDirection * MathF.Cos(turned) + axisDirection * MathF.Sin(turned);
        return direction * length;
    }

    // The framework's turn and blend take processor-specific vector steps that code compiled ahead of
    // time cannot hold, so every method that took them in was compiled again as it first ran (a stage's
    // first load compiled a dozen of them). Called out of line, only these two are.

    /// <summary><paramref name="value"/> turned by <paramref name="rotation"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Vector3 Rotate(Vector3 value, Quaternion rotation) => Vector3.Transform(value, rotation);

    /// <summary>The straight blend from <paramref name="from"/> to <paramref name="to"/>, the factor not limited.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Vector3 LerpUnclamped(Vector3 from, Vector3 to, float factor) => Vector3.Lerp(from, to, factor);

    /// <inheritdoc cref="LerpUnclamped(Vector3, Vector3, float)"/>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Vector2 LerpUnclamped(Vector2 from, Vector2 to, float factor) => Vector2.Lerp(from, to, factor);

    public static Vector3 WithY(this Vector3 value, float y) => new(value.X, y, value.Z);
}
