/*
 * Checks that random sequences repeat for a given seed, that ranges respect their bounds, and that
 * Perlin noise is repeatable, bounded and smooth.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class RandomTests
{
    [Fact]
    public void SeededSequencesRepeatAndRangesHold()
    {
        RandomSource.InitState(5);
        var first = Enumerable.Range(0, 50).Select(_ => RandomSource.Range(0, 10)).ToArray();
        RandomSource.InitState(5);
        var second = Enumerable.Range(0, 50).Select(_ => RandomSource.Range(0, 10)).ToArray();
        Assert.Equal(first, second);
        // The upper bound of the integer range is exclusive, so 10 must not appear.
        Assert.All(first, v => Assert.InRange(v, 0, 9));
        Assert.Equal(4, RandomSource.Range(4, 4));
        // An empty or reversed integer range gives the minimum, while the reversed float range
        // below still yields a value between its bounds.
        Assert.Equal(4, RandomSource.Range(4, 2));
        Assert.Equal(1.5f, RandomSource.Range(1.5f, 1.5f));
        Assert.InRange(RandomSource.Range(2f, 1f), 1f, 2f);
        for (int i = 0; i < 1000; i++) Assert.InRange(RandomSource.Value, 0f, 1f);
    }

    [Fact]
    public void PerlinNoiseIsSmoothAndBounded()
    {
        for (float x = 0; x < 10; x += 0.37f)
            for (float y = 0; y < 10; y += 0.41f)
            {
                float v = PerlinNoise.Sample(x, y);
                Assert.InRange(v, 0f, 1f);
                // Moving x by 0.001 may change the noise by less than 0.01, which would expose
                // jumps.
                Assert.True(MathF.Abs(v - PerlinNoise.Sample(x + 0.001f, y)) < 0.01f);
            }
        Assert.Equal(PerlinNoise.Sample(3.3f, 4.4f), PerlinNoise.Sample(3.3f, 4.4f));
    }
}
