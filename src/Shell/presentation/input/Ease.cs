using System.Numerics;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Presentation.Input;

/// <summary>
/// Easing curves of t in [0, 1] (t is not clamped, but by <see cref="Spring"/>) and two oscillators driven by the
/// frame's game time. Constants are single precision, as the curves were tuned with them.
/// </summary>
[LuaClass("Ease")]
public static class Ease
{
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    // ---- Oscillators ----------------------------------------------------------------------------

    /// <summary>A saw-tooth from <paramref name="from"/> to <paramref name="to"/> once per duration.</summary>
    public static float Loop(float duration, float from, float to) => Loop(duration, from, to, 0f);

    /// <summary>The saw-tooth shifted by offsetPercent of a period; a zero duration or range gives from.</summary>
    public static float Loop(float duration, float from, float to, float offsetPercent) =>
        LoopAt(Time.CurrentTime, duration, from, to, offsetPercent);

    internal static float LoopAt(float time, float duration, float from, float to, float offsetPercent)
    {
        float r = to - from;
        if (duration == 0f || r == 0f) return from;
        float abs = MathF.Abs(r);
        float p = (time + duration * offsetPercent) * abs / duration;
        return r > 0f ? from + p - r * MathF.Floor(p / r) : from - (p - abs * MathF.Floor(p / abs));
    }

    /// <summary>A sine between from and to, one period per duration.</summary>
    public static float Wave(float duration, float from, float to) => Wave(duration, from, to, 0f);

    /// <summary>The sine shifted by offsetPercent of a period; a zero duration gives from.</summary>
    public static float Wave(float duration, float from, float to, float offsetPercent) =>
        WaveAt(Time.CurrentTime, duration, from, to, offsetPercent);

    internal static float WaveAt(float time, float duration, float from, float to, float offsetPercent)
    {
        if (duration == 0f) return from;
        float r = (to - from) / 2f;
        return from + r + r * MathF.Sin(TwoPi * (time + duration * offsetPercent) / duration);
    }

    // ---- Curves ---------------------------------------------------------------------------------

    public static float Linear(float t) => t;

    public static float QuadIn(float t) => t * t;

    public static float QuadOut(float t) => 1f - (1f - t) * (1f - t);

    public static float QuadInOut(float t) => t <= 0.5f ? QuadIn(t * 2f) / 2f : QuadOut(t * 2f - 1f) / 2f + 0.5f;

    public static float CubeIn(float t) => t * t * t;

    public static float CubeOut(float t) => 1f - CubeIn(1f - t);

    public static float CubeInOut(float t) => t <= 0.5f ? CubeIn(t * 2f) / 2f : CubeOut(t * 2f - 1f) / 2f + 0.5f;

    public static float BackIn(float t) => t * t * (2.70158f * t - 1.70158f);

    public static float BackOut(float t) => 1f - BackIn(1f - t);

    public static float BackInOut(float t) => t <= 0.5f ? BackIn(t * 2f) / 2f : BackOut(t * 2f - 1f) / 2f + 0.5f;

    public static float ExpoIn(float t) => MathF.Pow(2f, 10f * (t - 1f));

    public static float ExpoOut(float t) => 1f - MathF.Pow(2f, -10f * t);

    public static float ExpoInOut(float t) =>
        t < 0.5f ? MathF.Pow(2f, 10f * (t * 2f - 1f)) / 2f : 1f - MathF.Pow(2f, -10f * (t * 2f - 1f)) / 2f;

    public static float SineIn(float t) => 1f - MathF.Cos(t * HalfPi);

    public static float SineOut(float t) => MathF.Sin(t * HalfPi);

    public static float SineInOut(float t) => 0.5f - MathF.Cos(t * Pi) / 2f;

    public static float ElasticOut(float t) => MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * TwoPi / 0.3f) + 1f;

    public static float ElasticIn(float t) => 1f - ElasticOut(1f - t);

    public static float ElasticInOut(float t) =>
        t <= 0.5f ? (1f - ElasticOut(1f - t * 2f)) / 2f : ElasticOut(t * 2f - 1f) / 2f + 0.5f;

    /// <summary>An overshooting settle; t is clamped to [0, 1] so the ends are exactly 0 and 1.</summary>
    public static float Spring(float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        return (c + MathF.Pow(1f - c, 2.2f) * MathF.Sin(Pi * c * (0.2f + 2.5f * c * c * c))) * (1f + 1.2f * (1f - c));
    }

    /// <summary>The quadratic Bezier point from <paramref name="form"/> to <paramref name="to"/> with control point <paramref name="off"/>.</summary>
    public static Vector3 BSplineCurve(Vector3 form, Vector3 to, Vector3 off, float t) =>
        (1f - t) * (1f - t) * form + 2f * t * (1f - t) * off + t * t * to;
}
