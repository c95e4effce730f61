/*
 * Shapes a layer's samples in place, one block at a time, carrying the filter's memory from each
 * block to the next. The constructor only stores settings; Process works out the coefficients on
 * its first call, and again on later calls when the cutoff sweeps, by handing CutoffAt's result to
 * SetCutoff. Blocks must therefore arrive in playing order, and the struct must be used in place,
 * since a copy would advance its own state and leave the first one behind.
 */
using System.Runtime.CompilerServices;
namespace Nightward.Engine.Audio.Synthesis;

/// <summary>A running filter of one layer: a biquad (RBJ cookbook) or a one-pole, whose cutoff
/// may sweep. Coefficients are recomputed once per control block.</summary>
internal struct LayerFilter
{
    private readonly FilterSettings settings;
    private readonly int sampleRate;
    private readonly float sweepSeconds;
    private float b0, b1, b2, a1, a2;
    private float state1, state2;
    private float onePoleCoefficient, onePoleState;
    private bool ready;

    public LayerFilter(FilterSettings settings, int sampleRate, float layerSeconds)
    {
        this.settings = settings;
        this.sampleRate = sampleRate;
        // With no sweep time given, the sweep spans the whole layer. The floor keeps CutoffAt from
        // dividing by zero.
        sweepSeconds = MathF.Max(1e-4f, settings.Sweep ?? layerSeconds);
    }

    private readonly bool Sweeps => settings.CutoffEnd is float end && end != settings.Cutoff;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block, float time)
    {
        // A fixed cutoff is worked out once, on the first block; only a sweep pays for new
        // coefficients afterwards.
        if (!ready || Sweeps)
        {
            SetCutoff(CutoffAt(time));
            ready = true;
        }
        switch (settings.Type)
        {
            case FilterType.OnePoleLowPass:
            case FilterType.OnePoleHighPass:
            {
                float coefficient = onePoleCoefficient, smoothed = onePoleState;
                bool highPass = settings.Type == FilterType.OnePoleHighPass;
                for (int index = 0; index < block.Length; index++)
                {
                    smoothed += coefficient * (block[index] - smoothed);
                    // The block still holds the input at this point, so the high-pass is the input
                    // less its smoothed copy.
                    block[index] = highPass ? block[index] - smoothed : smoothed;
                }
                onePoleState = smoothed;
                break;
            }
            default:
            {
                // Locals keep the running state in registers rather than in the struct.
                float c0 = b0, c1 = b1, c2 = b2, d1 = a1, d2 = a2, z1 = state1, z2 = state2;
                for (int index = 0; index < block.Length; index++)
                {
                    float input = block[index];
                    float output = c0 * input + z1;
                    // This takes the old z2, so it must run before the next line replaces it.
                    z1 = c1 * input - d1 * output + z2;
                    z2 = c2 * input - d2 * output;
                    block[index] = output;
                }
                state1 = z1;
                state2 = z2;
                break;
            }
        }
    }

    private readonly float CutoffAt(float time)
    {
        if (settings.CutoffEnd is not float end || end == settings.Cutoff) return settings.Cutoff;
        float progress = Math.Clamp(time / sweepSeconds, 0f, 1f);
        // Equal times give equal ratios: from 200 to 3200 Hz, halfway is 200 * 16^0.5 = 800 Hz.
        return settings.Cutoff * MathF.Pow(end / settings.Cutoff, progress);
    }

    private void SetCutoff(float cutoff)
    {
        // The ceiling stays below half the sample rate (21600 Hz at 48000), so omega stays under
        // pi and its sine, and with it alpha, stays positive.
        cutoff = Math.Clamp(cutoff, 10f, 0.45f * sampleRate);
        float omega = 2f * MathF.PI * cutoff / sampleRate;
        if (settings.Type is FilterType.OnePoleLowPass or FilterType.OnePoleHighPass)
        {
            onePoleCoefficient = 1f - MathF.Exp(-omega);
            return;
        }
        float cosine = MathF.Cos(omega);
        float alpha = MathF.Sin(omega) / (2f * MathF.Max(0.1f, settings.Resonance));
        // Dividing each coefficient by a0 here spares Process a division per sample.
        float a0 = 1f + alpha;
        switch (settings.Type)
        {
            case FilterType.HighPass:
                b0 = (1f + cosine) / 2f / a0;
                b1 = -(1f + cosine) / a0;
                b2 = b0;
                break;
            case FilterType.BandPass:
                b0 = alpha / a0;
                b1 = 0f;
                b2 = -alpha / a0;
                break;
            default:
                b0 = (1f - cosine) / 2f / a0;
                b1 = (1f - cosine) / a0;
                b2 = b0;
                break;
        }
        a1 = -2f * cosine / a0;
        a2 = (1f - alpha) / a0;
    }
}
