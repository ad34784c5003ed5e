namespace Shell.Dungeon;

/// <summary>A global generator over <see cref="Random"/>; seeded for tests, from entropy otherwise.</summary>
public sealed class SystemGlobalRandom : IGlobalRandom
{
    private readonly Random _random;

    public SystemGlobalRandom() => _random = new Random();

    public SystemGlobalRandom(int seed) => _random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Value => (float)_random.NextDouble();
}
