/*
 * Hashes the four corners of the unit cell around a point through a shared table, takes a gradient
 * value from each corner and blends them along x, then y. The table is built once and only read
 * afterwards, so equal inputs give equal results within a run.
 */
namespace Engine;

/// <summary>Two-dimensional gradient noise in [0, 1] (improved Perlin noise with a fixed permutation).</summary>
public static class PerlinNoise
{
    private static readonly byte[] s_perm = BuildPermutation();

    public static float Sample(float x, float y)
    {
        // The mask also wraps negatives: floor(-0.5) is -1, giving 255. The pattern repeats every
        // 256 units on each axis.
        int xi = (int)MathF.Floor(x) & 255;
        int yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x);
        float yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = s_perm[s_perm[xi] + yi], ab = s_perm[s_perm[xi] + yi + 1];
        int ba = s_perm[s_perm[xi + 1] + yi], bb = s_perm[s_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // The raw value lies in about [-0.7, 0.7]; map to [0, 1].
        return Math.Clamp((Lerp(x1, x2, v) / 1.4142135f) + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Maps 0, 0.5 and 1 to themselves with zero slope at both ends, so neighbouring cells join
    /// without creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private static byte[] BuildPermutation()
    {
        // Holds the permutation twice because the largest index in Sample is 255 + 255 + 1 = 511.
        var p = new byte[512];
        var rng = new Random(1337);
        var basePerm = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        rng.Shuffle(basePerm);
        for (int i = 0; i < 512; i++) p[i] = basePerm[i & 255];
        return p;
    }
}
