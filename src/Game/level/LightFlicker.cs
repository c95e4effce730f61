namespace Nightward.Level;

/// <summary>The player light's stutter when a stage event makes it fail, by seconds since the event began.</summary>
public static class LightFlicker
{
    /// <summary>The short stutter that settles back to full (the first stage, the banging door).</summary>
    public static float Recovering(float timer) => timer switch
    {
        <= 0.2f => 2f,
        <= 0.3f => 1f,
        <= 0.5f => 3f,
        <= 0.8f => 0f,
        _ => 2f,
    };

    /// <summary>The stutter that ends in the dark.</summary>
    public static float Failing(float timer) => timer switch
    {
        <= 0.2f => 2f,
        <= 0.3f => 4f,
        <= 0.5f => 1f,
        <= 0.8f => 2f,
        _ => 0f,
    };
}
