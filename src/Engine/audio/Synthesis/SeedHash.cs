namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Mixes a sound's seed with where a voice sits in it, so every layer and note gets its
/// own noise while the same recipe always renders the same samples.</summary>
internal static class SeedHash
{
    public static uint Mix(int seed, int group, int index)
    {
        uint value = (uint)seed * 0x9E3779B1u;
        value ^= (uint)group * 0x85EBCA77u + 0x27D4EB2Fu;
        value = Scramble(value);
        value ^= (uint)index * 0xC2B2AE3Du + 0x165667B1u;
        value = Scramble(value);
        return value == 0 ? 0x6D2B79F5u : value;
    }

    public static uint Scramble(uint value)
    {
        value ^= value >> 16;
        value *= 0x7FEB352Du;
        value ^= value >> 15;
        value *= 0x846CA68Bu;
        value ^= value >> 16;
        return value;
    }

    /// <summary>A value from -1 to 1 fixed by the seed and the index.</summary>
    public static float Signed(uint seed, int index) =>
        (Scramble(seed ^ Scramble((uint)index + 0x9E3779B9u)) >> 8) * (2f / (1 << 24)) - 1f;
}
