/*
 * Turns a modulation's rate and shape into a wave computed directly from time, with no running
 * state. The constructor settles the rate once, bending it to whole cycles when the sound loops.
 * Value then picks the shape: sines and softened squares come from SineTable, and random wobble
 * blends between SeedHash values, so the same seed and time give the same result.
 */
using System.Runtime.CompilerServices;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>The running wave behind a vibrato or tremolo, read at control rate, from -1 to 1.</summary>
internal readonly struct Modulator
{
    private readonly float rate;
    private readonly ModulationShape shape;
    private readonly uint seed;
    private readonly int randomSegmentsPerLoop;

    /// <param name="loopLength">In a looping bed, the loop's seconds: the wave is bent to repeat with it.</param>
    public Modulator(Modulation modulation, uint seed, float? loopLength)
    {
        rate = modulation.Rate;
        shape = modulation.Shape;
        this.seed = seed;
        randomSegmentsPerLoop = 0;
        if (loopLength is float loop)
        {
            // At least one cycle must fit the loop: a rate of 0.7 over 4 seconds gives 2.8,
            // rounded to 3 cycles, so the rate becomes 0.75.
            int cycles = Math.Max(1, (int)MathF.Round(rate * loop));
            rate = cycles / loop;
            randomSegmentsPerLoop = cycles;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Value(float time)
    {
        switch (shape)
        {
            case ModulationShape.Square:
                return Math.Clamp(3f * SineTable.Sine(Fraction(rate * time)), -1f, 1f);
            case ModulationShape.Random:
            {
                float position = rate * time;
                int segment = (int)MathF.Floor(position);
                float fraction = position - segment;
                float smooth = fraction * fraction * (3f - 2f * fraction);
                float from = SeedHash.Signed(seed, Wrap(segment));
                float to = SeedHash.Signed(seed, Wrap(segment + 1));
                return from + (to - from) * smooth;
            }
            default:
                return SineTable.Sine(Fraction(rate * time));
        }
    }

    /// <summary>
    /// In a loop the last segment blends towards segment 0, so the wobble ends where it began.
    /// </summary>
    private int Wrap(int segment) => randomSegmentsPerLoop > 0 ? segment % randomSegmentsPerLoop : segment;

    private static double Fraction(double value) => value - Math.Floor(value);
}
