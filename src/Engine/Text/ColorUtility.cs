/*
 * Turns colour text into a colour, with the Color32 span overload doing the parsing and the other
 * overloads forwarding to it. Text starting with '#' is read as one hexadecimal number, widened to
 * include alpha and split into channels; other text is looked up whole in a name table that
 * ignores case. Failure is reported by the return value, not by an exception.
 */
using System.Globalization;

namespace Engine;

/// <summary>HTML colour notation as rich text and effect tags write it.</summary>
public static class ColorUtility
{
    private static readonly Dictionary<string, Color32> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 255, 255, 255),
        ["black"] = new(0, 0, 0, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["green"] = new(0, 128, 0, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["red"] = new(255, 0, 0, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["teal"] = new(0, 128, 128, 255),
        ["white"] = new(255, 255, 255, 255),
        ["yellow"] = new(255, 255, 0, 255),
    };

    /// <summary>
    /// Looks names up by span without allocating a string. Static initialisers run in textual
    /// order, so this must stay below s_names.
    /// </summary>
    private static readonly Dictionary<string, Color32>.AlternateLookup<ReadOnlySpan<char>> s_byName = s_names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Reads "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" (alpha 255 when left out) or a colour name such as "red";
    /// false, with <paramref name="color"/> cleared, for anything else.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color) => TryParseHtmlString(text.AsSpan(), out color);

    /// <summary>
    /// A null string becomes an empty span, which the span overload rejects.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color32 color) => TryParseHtmlString(text.AsSpan(), out color);

    /// <summary>As the string form, read from a span of a tag in place.</summary>
    public static bool TryParseHtmlString(ReadOnlySpan<char> text, out Color color)
    {
        // The explicit Color32 type selects the parsing overload.
        bool ok = TryParseHtmlString(text, out Color32 c);
        color = ok ? c : default;
        return ok;
    }

    public static bool TryParseHtmlString(ReadOnlySpan<char> text, out Color32 color)
    {
        color = default;
        if (text.IsEmpty) return false;
        if (text[0] != '#') return s_byName.TryGetValue(text, out color);
        var hex = text[1..];
        // At most eight digits pass, so the value fits the 32 bits of a uint.
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            // Appends an opaque alpha digit, so the four-digit case finishes the work: "#f80"
            // becomes 0xF80F, giving 255, 136, 0, 255.
            case 3: v = (v << 4) | 0xF; goto case 4;
            case 4:
                color = new Color32(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            // Shifts in alpha 255 to reach the rrggbbaa layout: 0xFF8000 becomes 0xFF8000FF.
            case 6: v = (v << 8) | 0xFF; goto default;
            default:
                color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
        }
    }

    // One hex digit doubled: "f" is 0xff.
    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);
}
