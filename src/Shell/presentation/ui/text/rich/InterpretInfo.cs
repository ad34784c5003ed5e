using System.Text.RegularExpressions;

namespace RichUI;

/// <summary>An opening material tag (its place in the text) and the characters it encloses.</summary>
public struct InterpretInfo
{
    private const string Opening = "<material=";
    internal static readonly Regex ItemReg = new(@"(\w+)=([^\s]+)", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    public int tagStart;
    public int tagLength;
    public int start;
    public int end;

    /// <summary>The next match of "(\w+)=([^\s]+)" from <paramref name="at"/> in ASCII text, read by hand like the opening.</summary>
    internal static bool NextAsciiItem(ReadOnlySpan<char> text, ref int at, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value)
    {
        while (at < text.Length)
        {
            if (!IsWord(text[at]))
            {
                at++;
                continue;
            }
            int nameEnd = at;
            while (nameEnd < text.Length && IsWord(text[nameEnd])) nameEnd++;
            if (nameEnd + 1 < text.Length && text[nameEnd] == '=' && !char.IsWhiteSpace(text[nameEnd + 1]))
            {
                int valueEnd = nameEnd + 1;
                while (valueEnd < text.Length && !char.IsWhiteSpace(text[valueEnd])) valueEnd++;
                name = text[at..nameEnd];
                value = text[(nameEnd + 1)..valueEnd];
                at = valueEnd;
                return true;
            }
            // No match starts inside a word that is not followed by "=" and a value.
            at = nameEnd;
        }
        name = value = default;
        return false;
    }

    private static bool IsWord(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>
    /// The first match of "&lt;material=([^&gt;\s]+)([^&gt;]*)&gt;" in <paramref name="text"/>, read by hand: a tag is
    /// read on every mesh rebuild, and a regex match per tag cost more than the rest of the rebuild.
    /// </summary>
    internal static bool TryReadOpening(ReadOnlySpan<char> text, out ReadOnlySpan<char> kind, out ReadOnlySpan<char> attributes)
    {
        for (int at = IndexOfOpening(text, 0); at >= 0; at = IndexOfOpening(text, at + 1))
        {
            int from = at + Opening.Length, to = from;
            while (to < text.Length && text[to] != '>' && !char.IsWhiteSpace(text[to])) to++;
            if (to == from) continue;
            int close = text[to..].IndexOf('>');
            // Without a later ">" no later start matches either.
            if (close < 0) break;
            kind = text[from..to];
            attributes = text.Slice(to, close);
            return true;
        }
        kind = attributes = default;
        return false;
    }

    private static int IndexOfOpening(ReadOnlySpan<char> text, int from)
    {
        int i = text[from..].IndexOf(Opening, StringComparison.Ordinal);
        return i < 0 ? -1 : from + i;
    }
}
