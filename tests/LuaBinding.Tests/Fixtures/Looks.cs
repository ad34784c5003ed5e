/*
 * Offers extension methods, params arrays and delegate parameters for testing how the binder
 * attaches and calls them. Several names are overloaded on purpose, so the returned text tells
 * which form was chosen.
 */
using Engine.UI;
using LuaBinding.Exposure;

namespace LuaBinding.Tests.Fixtures;

/// <summary>Extension methods and params arrays, as the shell's helper classes offer them.</summary>
[LuaClass("Test.Looks")]
public static class Looks
{
    public static string Describe(this Calc calc, string prefix) => prefix + calc.Value;

    /// <summary>For every graphic; the image's own form below wins on images.</summary>
    public static string Kind(this Graphic graphic) => "graphic";

    public static string Kind(this Image image) => "image";

    public static Image Dim(this Image image, bool on)
    {
        // Sets a fixed colour instead of scaling the current one, so dimming twice still leaves R
        // at 0.5.
        image.Color = on ? new Engine.Color(0.5f, 0.5f, 0.5f, 1f) : Engine.Color.White;
        return image;
    }

    [LuaHidden]
    public static string Secret(this Calc calc) => "hidden";

    public static byte AskByte(Func<byte> f) => f();

    public static string AskText(Func<string?> f) => f() ?? "null";

    public static bool AskFlag(Func<bool> f) => f();

    public static int Total(params int[] values) => values.Sum();

    /// <summary>
    /// Invariant culture keeps 2.5 as "2.5" on machines whose locale uses a decimal comma.
    /// </summary>
    public static string Join(string separator, params object?[] values) =>
        string.Join(separator, values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "nil"));

    public static string Join(string separator, int a, int b) => "exact " + (a + b);
}
