using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Reads the rich text tags b, i, color, size, material and quad. Opening tags count only with a matching closing
/// tag (and the reverse); unmatched tags and tags with unreadable values stay as text. Tag characters become
/// hidden characters, except that a quad's first character holds the quad's box.
/// </summary>
internal static class RichTextParser
{
    // Tags longer than this are not looked for: a stray '<' must not make every later '>' a candidate.
    internal const int MaxTagLength = 256;

    private enum TagKind : byte { Bold, Italic, Color, Size, Material, Quad }

    private struct Tag
    {
        public TagKind Kind;
        public bool Closing;
        public int Start;
        public int End;
        public bool Matched;
        public Color32 Color;
        public float Size;
        public float QuadSize;
        public float QuadWidth;
    }

    [ThreadStatic] private static List<Tag>? t_tags;
    [ThreadStatic] private static OpenTags? t_open;

    /// <summary>
    /// The open tags, a stack per kind: a closing tag always closes the latest open tag of its kind, and the style
    /// is read from the stacks' tops, so deep nesting costs no more per tag than shallow.
    /// </summary>
    private sealed class OpenTags
    {
        private readonly List<int>[] _byKind = [new(), new(), new(), new(), new()];

        public void Clear()
        {
            foreach (var stack in _byKind) stack.Clear();
        }

        public void Push(TagKind kind, int tag) => _byKind[(int)kind].Add(tag);

        /// <summary>The latest open tag of the kind taken off its stack, or -1 when none is open.</summary>
        public int Pop(TagKind kind)
        {
            var stack = _byKind[(int)kind];
            if (stack.Count == 0) return -1;
            int tag = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            return tag;
        }

        public bool Any(TagKind kind) => _byKind[(int)kind].Count > 0;

        public int Latest(TagKind kind) => _byKind[(int)kind] is { Count: > 0 } stack ? stack[^1] : -1;
    }

    /// <summary>Fills <paramref name="output"/> with one entry per UTF-16 unit of <paramref name="text"/>.</summary>
    public static void Parse(string text, bool richText, StyledChar baseStyle, float scale, List<StyledChar> output)
    {
        output.Clear();
        var tags = t_tags ??= new List<Tag>();
        var open = t_open ??= new OpenTags();
        tags.Clear();
        open.Clear();
        if (richText) FindTags(text, tags, open);

        var style = baseStyle;
        int nextTag = 0;
        for (int i = 0; i < text.Length; i++)
        {
            while (nextTag < tags.Count && (!tags[nextTag].Matched || tags[nextTag].Start < i)) nextTag++;
            if (nextTag < tags.Count && tags[nextTag].Start == i)
            {
                var tag = tags[nextTag];
                var hidden = style;
                hidden.Kind = CharKind.Hidden;
                int first = output.Count, length = tag.End - tag.Start + 1;
                CollectionsMarshal.SetCount(output, first + length);
                CollectionsMarshal.AsSpan(output).Slice(first, length).Fill(hidden);
                if (tag.Kind == TagKind.Quad)
                {
                    float size = (float.IsNaN(tag.QuadSize) ? style.PixelSize : tag.QuadSize * scale);
                    var quad = style;
                    quad.Kind = CharKind.Quad;
                    quad.QuadHeight = Math.Clamp(size, 0, 4096);
                    quad.QuadWidth = Math.Clamp(size * tag.QuadWidth, 0, 4096);
                    output[tag.Start] = quad;
                }
                else
                {
                    // Matched pairs nest within their kind, so a closing tag's partner is its kind's latest open tag.
                    if (tag.Closing) open.Pop(tag.Kind);
                    else open.Push(tag.Kind, nextTag);
                    style = Effective(baseStyle, tags, open, scale);
                }
                i = tag.End;
                nextTag++;
                continue;
            }
            output.Add(Classify(text, i, style));
        }
        open.Clear();
    }

    private static StyledChar Classify(string text, int i, StyledChar style)
    {
        char c = text[i];
        style.Codepoint = Font.CodepointAt(text, i);
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) style.Kind = CharKind.Hidden;
        else if (c == '\n') style.Kind = CharKind.LineBreak;
        else if (c == '\t' || (char.IsWhiteSpace(c) && c != '\u00A0' && c != '\u202F' && !char.IsControl(c))) style.Kind = CharKind.Space;
        else if (char.IsControl(c)) style.Kind = CharKind.Hidden;
        else style.Kind = CharKind.Glyph;
        return style;
    }

    /// <summary>The base style under the open tags: the latest colour and size win.</summary>
    private static StyledChar Effective(StyledChar baseStyle, List<Tag> tags, OpenTags open, float scale)
    {
        var s = baseStyle;
        if (open.Any(TagKind.Bold)) s.Bold = true;
        if (open.Any(TagKind.Italic)) s.Italic = true;
        if (open.Latest(TagKind.Color) is >= 0 and var color) s.Color = tags[color].Color;
        if (open.Latest(TagKind.Size) is >= 0 and var size) s.PixelSize = Font.PixelSize(tags[size].Size * scale);
        return s;
    }

    // ---- Finding tags -------------------------------------------------------------------------

    private static void FindTags(string text, List<Tag> tags, OpenTags open)
    {
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            if (!TryReadAt(text, i, out var tag)) continue;
            int end = tag.End;
            int index = tags.Count;
            if (tag.Kind == TagKind.Quad)
            {
                tag.Matched = true;
            }
            else if (!tag.Closing)
            {
                open.Push(tag.Kind, index);
            }
            else if (open.Pop(tag.Kind) is >= 0 and var partner)
            {
                // A closing tag closes the latest open tag of its kind; tags opened after that one stay open.
                var opening = tags[partner];
                opening.Matched = true;
                tags[partner] = opening;
                tag.Matched = true;
            }
            tags.Add(tag);
            i = end;
        }
        open.Clear();
    }

    /// <summary>The tag whose "&lt;" is at <paramref name="i"/>, with its place, when there is one.</summary>
    private static bool TryReadAt(string text, int i, out Tag tag)
    {
        tag = default;
        if (i < 0 || i >= text.Length - 1 || text[i] != '<') return false;
        int end = text.IndexOf('>', i + 1, Math.Min(MaxTagLength, text.Length - i - 1));
        if (end < 0 || !TryRead(text.AsSpan(i + 1, end - i - 1), out tag)) return false;
        tag.Start = i;
        tag.End = end;
        return true;
    }

    /// <summary>What <see cref="RichTextTag.TryRead"/> gives: the tag at <paramref name="i"/> by name.</summary>
    internal static bool TryReadTagAt(string text, int i, out RichTextTag tag)
    {
        tag = default;
        if (!TryReadAt(text, i, out var read)) return false;
        tag = new RichTextTag(s_names[(int)read.Kind], read.Closing, read.Start, read.End);
        return true;
    }

    private static readonly string[] s_names = ["b", "i", "color", "size", "material", "quad"];

    private static bool TryRead(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        if (body.Length > 0 && body[0] == '/')
        {
            tag.Closing = true;
            return TryKind(body[1..], out tag.Kind) && tag.Kind != TagKind.Quad;
        }
        if (body.SequenceEqual("b")) { tag.Kind = TagKind.Bold; return true; }
        if (body.SequenceEqual("i")) { tag.Kind = TagKind.Italic; return true; }
        if (body.StartsWith("color="))
        {
            tag.Kind = TagKind.Color;
            return ColorUtility.TryParseHtmlString(Unquote(body[6..]), out tag.Color);
        }
        if (body.StartsWith("size="))
        {
            tag.Kind = TagKind.Size;
            return float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size)
                   && tag.Size > 0 && float.IsFinite(tag.Size);
        }
        if (body.StartsWith("material="))
        {
            tag.Kind = TagKind.Material;
            return body.Length > 9 && !char.IsWhiteSpace(body[9]);
        }
        if (body.StartsWith("quad") && (body.Length == 4 || body[4] == ' ' || body[4] == '/'))
        {
            tag.Kind = TagKind.Quad;
            ReadQuad(body[4..], ref tag);
            return true;
        }
        return false;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        switch (name)
        {
            case "b": kind = TagKind.Bold; return true;
            case "i": kind = TagKind.Italic; return true;
            case "color": kind = TagKind.Color; return true;
            case "size": kind = TagKind.Size; return true;
            case "material": kind = TagKind.Material; return true;
            default: kind = TagKind.Quad; return false;
        }
    }

    /// <summary>Reads size= and width= among the quad's attributes; a missing or unreadable size is the text's size.</summary>
    private static void ReadQuad(ReadOnlySpan<char> attributes, ref Tag tag)
    {
        tag.QuadSize = float.NaN;
        tag.QuadWidth = 1f;
        if (attributes.EndsWith("/")) attributes = attributes[..^1];
        foreach (var range in attributes.Split(' '))
        {
            var item = attributes[range];
            int eq = item.IndexOf('=');
            if (eq <= 0) continue;
            var key = item[..eq];
            if (!float.TryParse(Unquote(item[(eq + 1)..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
                || !float.IsFinite(v) || v < 0) continue;
            if (key.SequenceEqual("size")) tag.QuadSize = v;
            else if (key.SequenceEqual("width")) tag.QuadWidth = v;
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
