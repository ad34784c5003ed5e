/*
 * Compares screenshot colours by red, green and blue separately; alpha is ignored.
 */
using Engine;

namespace Desktop.Tests;

/// <summary>Colour checks on screenshots, which blend and round a little.</summary>
internal static class ColourAssert
{
    /// <summary>
    /// The limit is inclusive: an expected 58 accepts 46 to 70 by default.
    /// </summary>
    public static bool IsNear(Color32 expected, Color32 actual, int tolerance = 12) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    /// <summary>
    /// Keeps IsNear's default tolerance of 12.
    /// </summary>
    public static void Near(Color32 expected, Color32 actual, string where) =>
        Assert.True(IsNear(expected, actual), $"{where} shows {actual}, not about {expected}");
}
