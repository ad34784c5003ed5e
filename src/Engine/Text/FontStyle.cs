namespace Engine;

/// <summary>Font style of a text; bold and italic are made from the regular face.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
