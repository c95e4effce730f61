/*
 * Reduces a span of samples to one number, such as loudness, power at one frequency or step size,
 * so that the audio tests can put a bound on a render. The methods keep no state and do not call
 * one another. StepPercentile needs at least two samples, while Rms, Peak and PowerAt answer 0
 * when there is nothing to measure.
 */
namespace Nightward.Engine.Tests.Audio;

/// <summary>Plain measurements of rendered samples.</summary>
internal static class SignalMeasure
{
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float sample in samples) sum += sample * (double)sample;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float sample in samples) peak = MathF.Max(peak, MathF.Abs(sample));
        return peak;
    }

    /// <summary>Power at one frequency (Goertzel), averaged over blocks so noise gives a steady figure.</summary>
    public static double PowerAt(ReadOnlySpan<float> samples, float frequency, int sampleRate, int blockSize = 2048)
    {
        double coefficient = 2 * Math.Cos(2 * Math.PI * frequency / sampleRate);
        double total = 0;
        int blocks = 0;
        // Each block starts from cleared filter state, and a tail shorter than a block is dropped:
        // 22050 samples give 10 blocks and leave out 1570. The figure grows with blockSize, so
        // compare only results taken with the same one.
        for (int start = 0; start + blockSize <= samples.Length; start += blockSize)
        {
            double previous = 0, beforePrevious = 0;
            for (int index = 0; index < blockSize; index++)
            {
                double current = samples[start + index] + coefficient * previous - beforePrevious;
                beforePrevious = previous;
                previous = current;
            }
            total += previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
            blocks++;
        }
        return blocks == 0 ? 0 : total / blocks;
    }

    /// <summary>Sign changes per second.</summary>
    public static float ZeroCrossingRate(ReadOnlySpan<float> samples, int sampleRate)
    {
        int crossings = 0;
        for (int index = 1; index < samples.Length; index++)
        {
            // Zero counts as positive here, so a silent stretch adds no crossings.
            if (samples[index - 1] < 0f != samples[index] < 0f) crossings++;
        }
        return crossings * (float)sampleRate / samples.Length;
    }

    /// <summary>The step from one sample to the next that only a given share of steps exceed.</summary>
    public static float StepPercentile(ReadOnlySpan<float> samples, float share)
    {
        var steps = new float[samples.Length - 1];
        for (int index = 1; index < samples.Length; index++) steps[index - 1] = MathF.Abs(samples[index] - samples[index - 1]);
        Array.Sort(steps);
        // With 1000 steps and a share of 0.99 this picks index 990, with nine steps sorted after
        // it. The clamp keeps a share of 1 inside the array.
        return steps[Math.Clamp((int)(steps.Length * share), 0, steps.Length - 1)];
    }
}
