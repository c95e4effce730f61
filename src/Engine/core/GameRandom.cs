namespace Nightward.Engine;

/// <summary>Random numbers from the current game's seeded source.</summary>
public static class GameRandom
{
    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Random.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);

    public static float value => Runtime.Current.Random.Value;
}
