namespace Engine;

/// <summary>What one UTF-16 unit of a text is to the layout.</summary>
internal enum CharKind : byte
{
    /// <summary>A glyph from the font.</summary>
    Glyph,

    /// <summary>Breakable white space: advances, draws nothing.</summary>
    Space,

    /// <summary>Markup, the second half of a surrogate pair or a control character: zero size.</summary>
    Hidden,

    /// <summary>The first character of a quad tag: reserves the quad's box.</summary>
    Quad,

    /// <summary>A line feed.</summary>
    LineBreak,
}

/// <summary>One UTF-16 unit of a text with the style rich text gives it; sizes in generator pixels.</summary>
internal struct StyledChar
{
    public CharKind Kind;
    public int Codepoint;
    public int PixelSize;
    public bool Bold;
    public bool Italic;
    public Color32 Color;
    public float QuadWidth;
    public float QuadHeight;
}
