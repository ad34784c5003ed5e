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
    private static readonly Regex TagReg = new(@"<material=([^>\s]+)([^>]*)>", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);
    internal static readonly Regex ItemReg = new(@"(\w+)=([^\s]+)", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    public string str = "";
    public int start;
    public int end;

    /// <summary>The effect the tag names, or none for other kinds (colour names among them).</summary>
    public Tag? MakeTag()
    {
        var match = TagReg.Match(str);
        if (!match.Success) return null;
        string kind = match.Groups[1].Value;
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
        foreach (Match item in ItemReg.Matches(match.Groups[2].Value)) tag.SetValue(item.Groups[1].Value, item.Groups[2].Value);
        return tag;
    }
}
