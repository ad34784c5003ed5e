namespace Engine;

/// <summary>How an immediate-mode label looks: font size, alignment and colour.</summary>
public sealed class GuiStyle
{
    /// <summary>Size used when <see cref="FontSize"/> is 0 or less.</summary>
    public const int DefaultFontSize = 13;

    /// <summary>Font size in pixels; 0 or less takes <see cref="DefaultFontSize"/>.</summary>
    public int FontSize { get; set; }

    /// <summary>Where the text sits in the label's rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Text colour.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>The size actually drawn.</summary>
    internal int EffectiveFontSize => FontSize > 0 ? FontSize : DefaultFontSize;
}
