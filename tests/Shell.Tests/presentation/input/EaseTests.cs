/*
 * Checks easing curves, the repeating loop and wave functions and a curve through space against
 * known numbers. Single-argument curves are looked up by name in one shared table, which serves
 * both the point checks and a sweep over the whole range. The time-based functions are called in
 * the variants that take the time as an argument, so no clock or runtime is needed.
 */
using System.Numerics;
using Shell.Presentation.Input;

namespace Shell.Tests.Presentation.Input;

public sealed class EaseTests
{
    /// <summary>
    /// Attribute arguments must be constants, so test rows name a curve and this table supplies the
    /// delegate. The sweep below visits every entry, so a curve added here that leaves the 0 to 1
    /// range must also be listed there as overshooting.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float>> s_curves = new()
    {
        ["Linear"] = Ease.Linear, ["QuadIn"] = Ease.QuadIn, ["QuadOut"] = Ease.QuadOut, ["QuadInOut"] = Ease.QuadInOut,
        ["CubeIn"] = Ease.CubeIn, ["CubeOut"] = Ease.CubeOut, ["CubeInOut"] = Ease.CubeInOut,
        ["BackIn"] = Ease.BackIn, ["BackOut"] = Ease.BackOut, ["BackInOut"] = Ease.BackInOut,
        ["ExpoIn"] = Ease.ExpoIn, ["ExpoOut"] = Ease.ExpoOut, ["ExpoInOut"] = Ease.ExpoInOut,
        ["SineIn"] = Ease.SineIn, ["SineOut"] = Ease.SineOut, ["SineInOut"] = Ease.SineInOut,
        ["ElasticIn"] = Ease.ElasticIn, ["ElasticOut"] = Ease.ElasticOut, ["ElasticInOut"] = Ease.ElasticInOut,
        ["Spring"] = Ease.Spring,
    };

    // Values worked out by hand from the curve formulas.
    [Theory]
    [InlineData("QuadIn", 0.5f, 0.25f)]
    [InlineData("QuadOut", 0.5f, 0.75f)]
    [InlineData("QuadInOut", 0.25f, 0.125f)]
    [InlineData("QuadInOut", 0.75f, 0.875f)]
    [InlineData("CubeIn", 0.5f, 0.125f)]
    [InlineData("CubeOut", 0.5f, 0.875f)]
    [InlineData("BackIn", 0.5f, -0.0876975f)]
    [InlineData("BackOut", 0.5f, 1.0876975f)]
    [InlineData("ExpoIn", 0.5f, 0.03125f)]
    [InlineData("ExpoOut", 0.5f, 0.96875f)]
    [InlineData("ExpoIn", 1f, 1f)]
    [InlineData("SineIn", 1f, 1f)]
    [InlineData("SineOut", 0.5f, 0.70710677f)]
    [InlineData("SineInOut", 0.5f, 0.5f)]
    [InlineData("ElasticOut", 0f, 0f)]
    [InlineData("ElasticOut", 1f, 1.000488f)]
    [InlineData("ElasticIn", 1f, 1f)]
    [InlineData("Spring", -1f, 0f)]
    [InlineData("Spring", 0f, 0f)]
    [InlineData("Spring", 1f, 1f)]
    [InlineData("Spring", 3f, 1f)]
    public void Curves_give_known_values(string curve, float t, float expected) =>
        Assert.Equal(expected, s_curves[curve](t), 4);

    /// <summary>
    /// The two halves of an in-out curve meet at the midpoint; a wrong scale or offset in either
    /// half would show as a jump there.
    /// </summary>
    [Theory]
    [InlineData("QuadInOut")]
    [InlineData("CubeInOut")]
    [InlineData("BackInOut")]
    [InlineData("ElasticInOut")]
    [InlineData("ExpoInOut")]
    public void In_out_curves_pass_through_one_half(string curve) => Assert.Equal(0.5f, s_curves[curve](0.5f), 5);

    [Fact]
    public void Back_elastic_and_spring_overshoot_and_the_rest_stay_within_zero_to_one()
    {
        string[] overshooting = ["BackIn", "BackOut", "BackInOut", "ElasticIn", "ElasticOut", "ElasticInOut", "Spring"];
        foreach (var (name, curve) in s_curves)
        {
            // 201 samples in steps of 0.005 include both ends, 0 and 1.
            var values = Enumerable.Range(0, 201).Select(i => curve(i / 200f)).ToArray();
            // The margin of 0.001 keeps small end errors from counting as overshoot, such as the
            // 1.000488 that ElasticOut gives at 1.
            bool outside = values.Any(v => v < -1e-3f || v > 1 + 1e-3f);
            // Works in both directions: a listed curve has to leave the range and an unlisted one
            // must not. The name is the failure message.
            Assert.True(outside == overshooting.Contains(name), name);
        }
    }

    /// <summary>
    /// The expected value is from plus the range times the fractional part of time / duration +
    /// offset. In the third row 1.5 / 2 + 0.5 = 1.25, which wraps to 0.25. A falling range works
    /// the same way: halfway from 1 to 0 is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 2f, 0f, 1f, 0.5f, 0.75f)]
    [InlineData(1.5f, 2f, 0f, 1f, 0.5f, 0.25f)]
    [InlineData(1f, 2f, 1f, 0f, 0f, 0.5f)]
    [InlineData(1f, 0f, 3f, 4f, 0f, 3f)]
    [InlineData(1f, 2f, 3f, 3f, 0f, 3f)]
    public void Loop_is_a_saw_tooth_and_gives_from_for_a_zero_duration_or_range(float time, float duration, float from, float to, float offset, float expected) =>
        Assert.Equal(expected, Ease.LoopAt(time, duration, from, to, offset), 4);

    /// <summary>
    /// The wave starts at the middle and swings by half the range. A quarter period, 1 of 4 s,
    /// reaches the top at 2; an offset of 0.75 starts at the bottom, 0. A zero duration gives from.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0f, 2f, 0f, 1f)]
    [InlineData(1f, 4f, 0f, 2f, 0f, 2f)]
    [InlineData(0f, 4f, 0f, 2f, 0.75f, 0f)]
    [InlineData(5f, 0f, 7f, 9f, 0f, 7f)]
    public void Wave_is_a_sine_between_from_and_to(float time, float duration, float from, float to, float offset, float expected) =>
        Assert.Equal(expected, Ease.WaveAt(time, duration, from, to, offset), 4);

    [Fact]
    public void BSplineCurve_is_the_quadratic_Bezier_through_its_control_point()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(4, 0, 0);
        var c = new Vector3(2, 4, 0);
        Assert.Equal(a, Ease.BSplineCurve(a, b, c, 0));
        Assert.Equal(b, Ease.BSplineCurve(a, b, c, 1));
        // The third argument is the control point, not the end. At one half the weights are 0.25,
        // 0.25 and 0.5, so X = 0.25 x 4 + 0.5 x 2 = 2 and Y = 0.5 x 4 = 2.
        Assert.Equal(new Vector3(2, 2, 0), Ease.BSplineCurve(a, b, c, 0.5f));
    }
}
