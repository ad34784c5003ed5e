using System.Text;
using System.Text.RegularExpressions;

namespace RichUI;

/// <summary>
/// Finds the effect tags of a laid-out text: material tags, nested, each closed by the latest "&lt;/material&gt;".
/// Tags are read in place and their objects reused from parse to parse, so a rebuild allocates nothing per tag.
/// </summary>
public sealed class TextInterpreter
{
    private const string Material = "material";

    public readonly List<Tag> close = new();
    public readonly Stack<InterpretInfo> open = new();

    private readonly TagPool<Shadow> _shadows = new();
    private readonly TagPool<Outline> _outlines = new();
    private readonly TagPool<GradientL> _gradients = new();
    private readonly TagPool<Underline> _underlines = new();

    /// <summary>
    /// The finished effect tags of <paramref name="text"/>, in the order their closing tags appear; the list and
    /// its tags hold until the next parse.
    /// </summary>
    public List<Tag> Parse(string text)
    {
        close.Clear();
        open.Clear();
        _shadows.Restart();
        _outlines.Restart();
        _gradients.Restart();
        _underlines.Restart();
        for (int at = 0; NextTag(text, at, out int index, out int length); at = index + length)
        {
            if (text.AsSpan(index, length).SequenceEqual("</material>"))
            {
                if (!open.TryPop(out var info)) continue;
                info.end = index - 1;
                if (info.end >= info.start && MakeTag(text, info) is { } tag) close.Add(tag);
                continue;
            }
            open.Push(new InterpretInfo { tagStart = index, tagLength = length, start = index + length });
        }
        open.Clear();
        return close;
    }

    /// <summary>The effect the opening tag names, or none for other kinds (colour names among them).</summary>
    private Tag? MakeTag(string text, in InterpretInfo info)
    {
        if (!InterpretInfo.TryReadOpening(text.AsSpan(info.tagStart, info.tagLength), out var kind, out var attributes)) return null;
        Tag? tag = kind switch
        {
            "shadow" => _shadows.Take(),
            "outline" => _outlines.Take(),
            "gradient" => _gradients.Take(),
            "underline" => _underlines.Take(),
            _ => null,
        };
        if (tag is null) return null;
        tag.start = info.start;
        tag.end = info.end;
        if (!Ascii.IsValid(attributes))
        {
            foreach (Match item in InterpretInfo.ItemReg.Matches(attributes.ToString())) tag.SetValue(item.Groups[1].ValueSpan, item.Groups[2].ValueSpan);
            return tag;
        }
        for (int at = 0; InterpretInfo.NextAsciiItem(attributes, ref at, out var name, out var value);) tag.SetValue(name, value);
        return tag;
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
