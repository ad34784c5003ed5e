namespace Engine;

public sealed partial class TextGenerator
{
    /// <summary>A laid-out line: characters [Start, End), its width, metrics and top edge (0 at the first line's top, y up).</summary>
    private struct LineSpan
    {
        public int Start;
        public int End;
        public float Width;
        public float Ascent;
        public float Descent;
        public float Gap;
        public float Top;

        public readonly float Height => Ascent + Descent + Gap;
    }

    // Closing punctuation that must not start a line, so no break is made before it.
    private const string NoBreakBefore = "，。、；：？！）」』】》〉”’…,.;:?!)]}%";

    // Opening brackets and quotes that must not end a line, so no break is made after them.
    private const string NoBreakAfter = "（「『【《〈〔［｛“‘([{";

    /// <summary>Breaks <see cref="_styled"/> into <see cref="_lines"/> for the width (no wrapping when infinite).</summary>
    private void BreakLines(float maxWidth)
    {
        _lineSpans.Clear();
        int n = _styled.Count;
        // breakAt: where the next line would start if this one broke now; priorBreak: the opportunity before it.
        int lineStart = 0, breakAt = -1, priorBreak = -1;
        bool afterOpening = false;
        float x = 0;
        for (int k = 0; k < n; k++)
        {
            var c = _styled[k];
            if (c.Kind == CharKind.LineBreak)
            {
                AddLine(lineStart, k + 1, x);
                lineStart = k + 1;
                x = 0;
                breakAt = priorBreak = -1;
                afterOpening = false;
                continue;
            }
            float advance = _advances[k];
            if (c.Kind == CharKind.Space)
            {
                x += advance;
                (priorBreak, breakAt) = (breakAt, k + 1);
                continue;
            }
            if (c.Kind == CharKind.Hidden) continue;

            bool ideographic = c.Kind == CharKind.Quad || IsIdeographic(c.Codepoint);
            bool opening = IsNoBreakAfter(c.Codepoint);
            if (IsNoBreakBefore(c.Codepoint))
            {
                if (breakAt == k) breakAt = priorBreak;
            }
            else if (ideographic && k > lineStart && breakAt != k && !afterOpening)
            {
                (priorBreak, breakAt) = (breakAt, k);
            }
            if (x + advance > maxWidth && x > 0)
            {
                int end = breakAt > lineStart ? breakAt : k;
                AddLine(lineStart, end, TrimmedWidth(lineStart, end));
                lineStart = end;
                x = _prefix[k] - _prefix[end];
                breakAt = priorBreak = -1;
            }
            x += advance;
            if (ideographic && !opening) (priorBreak, breakAt) = (breakAt, k + 1);
            afterOpening = opening;
        }
        AddLine(lineStart, n, x);
        PlaceLines();
    }

    /// <summary>Width of [start, end) without the spaces it ends with (they hang past a wrapped line's end).</summary>
    private float TrimmedWidth(int start, int end)
    {
        int last = end;
        while (last > start && _styled[last - 1].Kind is CharKind.Space or CharKind.Hidden) last--;
        return _prefix[last] - _prefix[start];
    }

    private void AddLine(int start, int end, float width)
    {
        var line = new LineSpan { Start = start, End = end, Width = width };
        bool any = false;
        for (int k = start; k < end; k++)
        {
            var c = _styled[k];
            if (c.Kind == CharKind.Hidden) continue;
            Include(ref line, c);
            any = true;
        }
        // An empty line is as tall as the text at the point where it stands.
        if (!any) Include(ref line, start < _styled.Count ? _styled[start] : _baseStyle);
        _lineSpans.Add(line);
    }

    private void Include(ref LineSpan line, in StyledChar c)
    {
        var m = _font!.GetLineMetrics(c.PixelSize);
        line.Ascent = MathF.Max(line.Ascent, m.Ascent);
        line.Descent = MathF.Max(line.Descent, m.Descent);
        line.Gap = MathF.Max(line.Gap, m.LineGap);
        // A quad stands on the baseline.
        if (c.Kind == CharKind.Quad) line.Ascent = MathF.Max(line.Ascent, c.QuadHeight);
    }

    /// <summary>Gives each line its top: every line after the first is one line height (times the spacing) below the previous.</summary>
    private void PlaceLines()
    {
        float top = 0;
        for (int l = 0; l < _lineSpans.Count; l++)
        {
            var line = _lineSpans[l];
            if (l > 0) top -= _lineSpans[l - 1].Height * _lineSpacing;
            line.Top = top;
            _lineSpans[l] = line;
        }
    }

    /// <summary>Height of lines [0, count).</summary>
    private float BlockHeight(int count) =>
        count == 0 ? 0 : -_lineSpans[count - 1].Top + _lineSpans[count - 1].Height;

    private static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool IsNoBreakBefore(int cp) => cp <= 0xFFFF && NoBreakBefore.Contains((char)cp);

    private static bool IsNoBreakAfter(int cp) => cp <= 0xFFFF && NoBreakAfter.Contains((char)cp);
}
