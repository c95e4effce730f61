using System.Collections;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>The player light's stutter when a stage event makes it fail: a second of quick changes.</summary>
public static class LightFlicker
{
    private const float Lasts = 1f;

    /// <summary>The stutter that settles back to full (the first stage, the banging door).</summary>
    public static IEnumerator Recovering(Light light) => Stutter(light, RecoveringIntensity);

    /// <summary>The stutter that ends in the dark.</summary>
    public static IEnumerator Failing(Light light) => Stutter(light, FailingIntensity);

    /// <summary>
    /// Every frame for a second the light takes the stutter's intensity for that moment; the frame
    /// the stutter starts in counts as its first. It ends in the first frame past the second.
    /// </summary>
    private static IEnumerator Stutter(Light light, Func<float, float> intensityAt)
    {
        for (float elapsed = Time.deltaTime; elapsed <= Lasts; elapsed += Time.deltaTime)
        {
            light.intensity = intensityAt(elapsed);
            yield return null;
        }
    }

    private static float RecoveringIntensity(float seconds) => seconds switch
    {
        <= 0.2f => 2f,
        <= 0.3f => 1f,
        <= 0.5f => 3f,
        <= 0.8f => 0f,
        _ => 2f,
    };

    private static float FailingIntensity(float seconds) => seconds switch
    {
        <= 0.2f => 2f,
        <= 0.3f => 4f,
        <= 0.5f => 1f,
        <= 0.8f => 2f,
        _ => 0f,
    };
}
