namespace Shell.Tests.Presentation.Audio;

/// <summary>Test tones and the power of one frequency in a signal.</summary>
internal static class Tones
{
    public static short[] Sine(double hz, int count, int rate, double amplitude = 12000, int start = 0)
    {
        var s = new short[count];
        for (int i = 0; i < count; i++)
            s[i] = (short)(amplitude * Math.Sin(2 * Math.PI * hz * (start + i) / rate));
        return s;
    }

    /// <summary>Power of <paramref name="hz"/> in the signal (Goertzel).</summary>
    public static double Power(ReadOnlySpan<float> s, double hz, int rate)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / rate), a = 0, b = 0;
        foreach (float x in s) { double n = x + k * a - b; b = a; a = n; }
        return a * a + b * b - k * a * b;
    }

    public static double Power(ReadOnlySpan<short> s, double hz, int rate)
    {
        var f = new float[s.Length];
        for (int i = 0; i < s.Length; i++) f[i] = s[i];
        return Power(f, hz, rate);
    }

    /// <summary>True when <paramref name="hz"/> dominates the other test frequencies by far.</summary>
    public static bool Dominates(ReadOnlySpan<float> s, double hz, int rate)
    {
        double tone = Power(s, hz, rate);
        foreach (double other in new[] { 250.0, 700, 1600, 2500 })
            if (Math.Abs(other - hz) > 100 && tone <= 50 * Power(s, other, rate)) return false;
        return tone > 0;
    }
}
