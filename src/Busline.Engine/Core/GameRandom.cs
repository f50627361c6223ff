namespace Busline.Engine;

/// <summary>One seeded source for every random draw of the game and its kits.</summary>
public static class GameRandom
{
    /// <summary>The seed every world reset starts from, so a test draws the same numbers whatever ran before it.</summary>
    public const int DefaultSeed = 1;

    private static Random _random = new(DefaultSeed);

    public static int Seed { get; private set; } = DefaultSeed;

    public static void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static float Value => (float)_random.NextDouble();

    public static double NextDouble() => _random.NextDouble();
}
