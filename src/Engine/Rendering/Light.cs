namespace Engine;

/// <summary>A light's data: colour, intensity and range. The 2D renderer draws no lighting.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;
}
