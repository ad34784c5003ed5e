using System.Text;
using System.Text.RegularExpressions;

namespace RichUI;

/// <summary>Finds the effect tags of a laid-out text: material tags, nested, each closed by the latest "&lt;/material&gt;".</summary>
public sealed class TextInterpreter
{
    private const string Material = "material";

    public readonly List<Tag> close = new();
    public readonly Stack<InterpretInfo> open = new();

    /// <summary>The finished effect tags of <paramref name="text"/>, in the order their closing tags appear.</summary>
    public List<Tag> Parse(string text)
    {
        close.Clear();
        open.Clear();
        for (int at = 0; NextTag(text, at, out int index, out int length); at = index + length)
        {
            var tagText = text.AsSpan(index, length);
            if (tagText.SequenceEqual("</material>"))
            {
                if (!open.TryPop(out var info)) continue;
                info.end = index - 1;
                if (info.end >= info.start && info.MakeTag() is { } tag) close.Add(tag);
                continue;
            }
            open.Push(new InterpretInfo { str = tagText.ToString(), start = index + length });
        }
        open.Clear();
        return close;
    }

    /// <summary>
    /// The next match of "&lt;/*material[^&gt;]*&gt;" from <paramref name="from"/>, found in one pass: a "&lt;", any
    /// slashes, "material", then everything up to the next "&gt;".
    /// </summary>
    internal static bool NextTag(string text, int from, out int index, out int length)
    {
        for (int i = text.IndexOf('<', from); i >= 0; i = text.IndexOf('<', i + 1))
        {
            int j = i + 1;
            while (j < text.Length && text[j] == '/') j++;
            if (text.Length - j < Material.Length || string.CompareOrdinal(text, j, Material, 0, Material.Length) != 0) continue;
            int end = text.IndexOf('>', j + Material.Length);
            // Without a later ">" nothing further can match.
            if (end < 0) break;
            index = i;
            length = end - i + 1;
            return true;
        }
        index = length = 0;
        return false;
    }
}

/// <summary>An opening material tag and the characters it encloses.</summary>
public sealed class InterpretInfo
{
    private const string Opening = "<material=";
    internal static readonly Regex ItemReg = new(@"(\w+)=([^\s]+)", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    public string str = "";
    public int start;
    public int end;

    /// <summary>The effect the tag names, or none for other kinds (colour names among them).</summary>
    public Tag? MakeTag()
    {
        if (!TryReadOpening(str, out var kind, out var attributes)) return null;
        Tag? tag = kind switch
        {
            "shadow" => new Shadow(),
            "outline" => new Outline(),
            "gradient" => new GradientL(),
            "underline" => new Underline(),
            _ => null,
        };
        if (tag is null) return null;
        tag.start = start;
        tag.end = end;
        if (!Ascii.IsValid(attributes))
        {
            foreach (Match item in ItemReg.Matches(attributes)) tag.SetValue(item.Groups[1].Value, item.Groups[2].Value);
            return tag;
        }
        for (int at = 0; NextAsciiItem(attributes, ref at, out var name, out var value);) tag.SetValue(name, value);
        return tag;
    }

    /// <summary>The next match of "(\w+)=([^\s]+)" from <paramref name="at"/> in ASCII text, read by hand like the opening.</summary>
    internal static bool NextAsciiItem(string text, ref int at, out string name, out string value)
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
        name = value = "";
        return false;
    }

    private static bool IsWord(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>
    /// The first match of "&lt;material=([^&gt;\s]+)([^&gt;]*)&gt;" in <paramref name="text"/>, read by hand: a tag is
    /// read on every mesh rebuild, and a regex match per tag cost more than the rest of the rebuild.
    /// </summary>
    internal static bool TryReadOpening(string text, out ReadOnlySpan<char> kind, out string attributes)
    {
        for (int at = text.IndexOf(Opening, StringComparison.Ordinal); at >= 0; at = text.IndexOf(Opening, at + 1, StringComparison.Ordinal))
        {
            int from = at + Opening.Length, to = from;
            while (to < text.Length && text[to] != '>' && !char.IsWhiteSpace(text[to])) to++;
            if (to == from) continue;
            int close = text.IndexOf('>', to);
            // Without a later ">" no later start matches either.
            if (close < 0) break;
            kind = text.AsSpan(from, to - from);
            attributes = text.Substring(to, close - to);
            return true;
        }
        kind = default;
        attributes = "";
        return false;
    }
}
