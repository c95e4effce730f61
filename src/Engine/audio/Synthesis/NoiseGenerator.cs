using System.Runtime.CompilerServices;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>White, pink and brown noise from a seeded xorshift generator: the same seed always
/// gives the same hiss.</summary>
internal struct NoiseGenerator
{
    private uint state;
    private float pink0, pink1, pink2, pink3, pink4, pink5, pink6;
    private float brown;

    public NoiseGenerator(uint seed)
    {
        state = seed == 0 ? 0x6D2B79F5u : seed;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextWhite()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    // Paul Kellet's pink filter: a sum of leaky integrators that falls 3 dB per octave.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextPink()
    {
        float white = NextWhite();
        pink0 = 0.99886f * pink0 + white * 0.0555179f;
        pink1 = 0.99332f * pink1 + white * 0.0750759f;
        pink2 = 0.96900f * pink2 + white * 0.1538520f;
        pink3 = 0.86650f * pink3 + white * 0.3104856f;
        pink4 = 0.55000f * pink4 + white * 0.5329522f;
        pink5 = -0.7616f * pink5 - white * 0.0168980f;
        float pink = pink0 + pink1 + pink2 + pink3 + pink4 + pink5 + pink6 + white * 0.5362f;
        pink6 = white * 0.115926f;
        return pink * 0.11f;
    }

    // A leaky integral of white noise: a deep rumble that does not wander off to a DC offset.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextBrown()
    {
        brown = (brown + 0.02f * NextWhite()) / 1.02f;
        return brown * 3.5f;
    }
}
