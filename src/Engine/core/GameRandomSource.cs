namespace Nightward.Engine;

/// <summary>The game's one seedable random source.</summary>
public sealed class GameRandomSource(int seed)
{
    private System.Random generator = new(seed);

    public void Reseed(int seed) => generator = new System.Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)generator.NextDouble() * (max - min);

    public float Value => (float)generator.NextDouble();
}
