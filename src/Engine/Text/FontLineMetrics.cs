namespace Engine;

/// <summary>Vertical metrics of a font at one size, in pixels: ascent above and descent below the baseline (both positive).</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Distance from one baseline to the next.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}
