namespace Engine;

/// <summary>
/// One markup tag as the text component reads it: b, i, color, size, material (opening or closing) or quad. Which
/// tags pair up is the text's business: a lone opening or closing tag stays as text.
/// </summary>
/// <param name="Name">"b", "i", "color", "size", "material" or "quad".</param>
/// <param name="Closing">A closing tag ("&lt;/b&gt;").</param>
/// <param name="Start">Index of the tag's "&lt;".</param>
/// <param name="End">Index of the tag's "&gt;".</param>
public readonly record struct RichTextTag(string Name, bool Closing, int Start, int End)
{
    /// <summary>Characters from "&lt;" to "&gt;".</summary>
    public int Length => End - Start + 1;

    /// <summary>The tag that starts at <paramref name="index"/> (a "&lt;"), when the text component would read one there.</summary>
    public static bool TryRead(string text, int index, out RichTextTag tag) => RichTextParser.TryReadTagAt(text, index, out tag);
}
