using System.Numerics;

namespace Engine;

/// <summary>
/// Everything a <see cref="TextGenerator"/> lays text out by. Sizes are in the text's units and are multiplied by
/// <see cref="ScaleFactor"/> into generator pixels, in which the output is given.
/// </summary>
public record struct TextGenerationSettings
{
    public TextGenerationSettings()
    {
    }

    /// <summary>The font; without one nothing is generated.</summary>
    public Font? Font { get; set; }

    /// <summary>Vertex colour of text outside colour tags.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Font size in text units.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>Factor on the distance from one line to the next.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether rich text tags are read as markup.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Generator pixels per text unit.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public FontStyle FontStyle { get; set; }

    /// <summary>Where the block of lines sits in the rectangle.</summary>
    public TextAnchor TextAnchor { get; set; }

    public HorizontalWrapMode HorizontalOverflow { get; set; }

    public VerticalWrapMode VerticalOverflow { get; set; }

    /// <summary>Size of the rectangle in text units.</summary>
    public Vector2 GenerationExtents { get; set; }

    /// <summary>The rectangle's pivot: output positions are relative to it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
