namespace Nightward.Engine;

/// <summary>The runtime's clocks: scaled game time, real time and the fixed physics step.</summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int MaximumStepsPerFrame = 5;

    private double time;
    private double unscaledTime;
    private double fixedTime;
    private double accumulator;
    private float timeScale = 1f;

    /// <summary>Scaled length of the current frame; the step time inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time => InFixedStep ? (float)fixedTime : (float)time;
    public float UnscaledTime => (float)unscaledTime;
    public float FixedTime => (float)fixedTime;
    /// <summary>Game time to the double: timed waits keep their length however long the run has gone on.</summary>
    internal double PreciseTime => InFixedStep ? fixedTime : time;
    internal double PreciseUnscaledTime => unscaledTime;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the game clock accepts, so a hitch does not leap the game ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 freezes everything that counts game time; the pause menu uses it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0f) realSeconds = 0f;
        UnscaledDeltaTime = realSeconds;
        unscaledTime += realSeconds;
        float clamped = MathF.Min(realSeconds, MaximumDeltaTime);
        FrameDeltaTime = clamped * timeScale;
        time += FrameDeltaTime;
        accumulator += FrameDeltaTime;
    }

    /// <summary>How many physics steps this frame runs; time beyond the cap is dropped.</summary>
    internal int TakeFixedSteps()
    {
        // A tiny tolerance keeps 0.1 s from counting as four steps and a remainder.
        const double tolerance = 1e-6;
        int steps = 0;
        while (accumulator + tolerance >= FixedDeltaTime && steps < MaximumStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaximumStepsPerFrame && accumulator >= FixedDeltaTime) accumulator = 0;
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        fixedTime += FixedDeltaTime;
    }

    internal void LeaveFixedStep() => InFixedStep = false;

    internal void EndFrame() => FrameCount++;

    /// <summary>
    /// A new scene's physics steps count from its first frame, wherever the last scene's steps fell
    /// between frames: a stage plays the same whether the run starts there or reaches it.
    /// </summary>
    internal void RestartFixedSteps()
    {
        accumulator = 0;
        fixedTime = time;
    }
}
