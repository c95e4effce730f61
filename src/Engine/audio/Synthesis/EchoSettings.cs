namespace Nightward.Engine.Audio.Synthesis;

/// <summary>A feedback echo over the whole sound, darkened a little at each pass so that it
/// sounds like a tiled corridor rather than a machine.</summary>
public sealed class EchoSettings
{
    public float Delay { get; init; } = 0.25f;
    public float Feedback { get; init; } = 0.35f;
    /// <summary>0 keeps every echo bright, near 1 makes each echo much darker than the last.</summary>
    public float Damping { get; init; } = 0.3f;
    public float Mix { get; init; } = 0.3f;

    /// <summary>Seconds until the echoes have died to about -40 dB, at most 4.</summary>
    public float TailSeconds
    {
        get
        {
            if (Feedback <= 0f || Mix <= 0f) return Delay;
            int passes = (int)MathF.Ceiling(MathF.Log(0.01f) / MathF.Log(Feedback));
            return MathF.Min(4f, Delay * (passes + 1));
        }
    }
}
