using System.Runtime.CompilerServices;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>How loud a layer is over its life: either attack, decay, sustain and release around
/// a held time, or a list of breakpoints joined by straight lines.</summary>
public sealed class Envelope
{
    // Even a "hard" attack or release ramps over a millisecond or two, so a layer never clicks.
    private const float ShortestAttack = 0.001f;
    private const float ShortestRelease = 0.002f;

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; }
    public float Sustain { get; init; } = 1f;
    public float Release { get; init; } = 0.02f;
    /// <summary>Bend of the decay and release: 1 is a straight line, higher falls fast then lingers.</summary>
    public float Curve { get; init; } = 2f;
    /// <summary>When given, the breakpoints replace attack, decay, sustain and release.</summary>
    public IReadOnlyList<EnvelopePoint>? Points { get; init; }

    public static Envelope Default { get; } = new();

    /// <summary>Seconds the layer sounds when it is held for <paramref name="hold"/> seconds.</summary>
    public float SoundingLength(float hold) =>
        Points is { Count: > 0 } points ? points[^1].Time : hold + MathF.Max(Release, ShortestRelease);

    /// <summary>Seconds the release adds after the held time (0 for breakpoints).</summary>
    public float ReleaseLength => Points is { Count: > 0 } ? 0f : MathF.Max(Release, ShortestRelease);

    /// <summary>The level at <paramref name="time"/> seconds into a layer held for <paramref name="hold"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Level(float time, float hold)
    {
        if (time < 0f) return 0f;
        if (Points is { Count: > 0 } points) return BreakpointLevel(points, time);
        if (time <= hold) return HeldLevel(time);
        float releaseProgress = (time - hold) / MathF.Max(Release, ShortestRelease);
        if (releaseProgress >= 1f) return 0f;
        return HeldLevel(hold) * Fall(releaseProgress);
    }

    private float HeldLevel(float time)
    {
        float attack = MathF.Max(Attack, ShortestAttack);
        if (time < attack) return time / attack;
        time -= attack;
        if (Decay > 0f && time < Decay) return Sustain + (1f - Sustain) * Fall(time / Decay);
        return Sustain;
    }

    private float Fall(float progress)
    {
        float rest = 1f - progress;
        // The usual bends without a power function: this runs for every control block of every note.
        return Curve switch
        {
            1f => rest,
            2f => rest * rest,
            3f => rest * rest * rest,
            _ => MathF.Pow(rest, Curve),
        };
    }

    private static float BreakpointLevel(IReadOnlyList<EnvelopePoint> points, float time)
    {
        if (time <= points[0].Time) return points[0].Level;
        for (int index = 1; index < points.Count; index++)
        {
            EnvelopePoint next = points[index];
            if (time > next.Time) continue;
            EnvelopePoint previous = points[index - 1];
            float span = next.Time - previous.Time;
            if (span <= 0f) return next.Level;
            return previous.Level + (next.Level - previous.Level) * (time - previous.Time) / span;
        }
        return points[^1].Level;
    }
}
