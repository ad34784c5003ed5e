using System.Numerics;

namespace Engine;

/// <summary>The engine's global random source: seedable, uniform values and ranges. Main thread only.</summary>
public static class RandomSource
{
    private static Random s_random = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => s_random = new Random(seed);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => (float)(s_random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>An integer in [min, max); an empty range gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        maxInclusive == minInclusive ? minInclusive : minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>A point inside the unit circle, uniformly spread.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.Tau);
            float radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
