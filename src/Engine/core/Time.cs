namespace Nightward.Engine;

/// <summary>The current game's clocks, read the way the components expect them.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <summary>Scaled length of the last frame; inside a physics step, the step time.</summary>
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float fixedDeltaTime => Clock.FixedDeltaTime;
    /// <summary>Scaled game time since the game started.</summary>
    public static float time => Clock.Time;
    public static float unscaledTime => Clock.UnscaledTime;
    public static float realtimeSinceStartup => Clock.UnscaledTime;
    public static float fixedTime => Clock.FixedTime;
    public static int frameCount => Clock.FrameCount;
    public static bool inFixedTimeStep => Clock.InFixedStep;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
