using System.Text.RegularExpressions;

namespace RichUI;

/// <summary>Finds the effect tags of a laid-out text: material tags, nested, each closed by the latest "&lt;/material&gt;".</summary>
public sealed class TextInterpreter
{
    private static readonly Regex TagReg = new("</*material[^>]*>", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    public readonly List<Tag> close = new();
    public readonly Stack<InterpretInfo> open = new();

    /// <summary>The finished effect tags of <paramref name="text"/>, in the order their closing tags appear.</summary>
    public List<Tag> Parse(string text)
    {
        close.Clear();
        open.Clear();
        foreach (Match match in TagReg.Matches(text))
        {
            if (match.ValueSpan.SequenceEqual("</material>"))
            {
                if (!open.TryPop(out var info)) continue;
                info.end = match.Index - 1;
                if (info.end >= info.start && info.MakeTag() is { } tag) close.Add(tag);
                continue;
            }
            open.Push(new InterpretInfo { str = match.Value, start = match.Index + match.Length });
        }
        open.Clear();
        return close;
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
