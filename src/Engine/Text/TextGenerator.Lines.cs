using System.Runtime.InteropServices;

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

    /// <summary>The line breaker's state before a character: enough to go on from there.</summary>
    private struct BreakState
    {
        // BreakAt: where the next line would start if this one broke now; PriorBreak: the opportunity before it.
        public int LineStart;
        public int BreakAt;
        public int PriorBreak;
        public bool AfterOpening;
        public float X;
    }

    private BreakState _break;
    private int _breakNext;
    private float _maxWidth;

    /// <summary>Breaks <see cref="_styled"/> into <see cref="_lineSpans"/> for the width (no wrapping when infinite).</summary>
    private void BreakLines(float maxWidth)
    {
        StartBreaking(maxWidth);
        BreakOn(int.MaxValue, int.MaxValue);
    }

    private void StartBreaking(float maxWidth)
    {
        _lineSpans.Clear();
        _lineAddedAt.Clear();
        _maxWidth = maxWidth;
        _break = new BreakState { BreakAt = -1, PriorBreak = -1 };
        _breakNext = 0;
    }

    /// <summary>
    /// Goes on breaking until <paramref name="lines"/> lines are made, the character at <paramref name="position"/>
    /// is reached or the text ends; while probing, keeps the state before each character.
    /// </summary>
    private void BreakOn(int lines, int position)
    {
        var styled = CollectionsMarshal.AsSpan(_styled);
        int n = styled.Length;
        var st = _break;
        int k = _breakNext;
        var states = _probing ? _breakStates : null;
        for (; ; k++)
        {
            if (states is not null && k <= n) states[k] = st;
            if (k > n || _lineSpans.Count >= lines || k >= position) break;
            if (k == n)
            {
                AddLine(st.LineStart, n, st.X, k);
                continue;
            }
            ref readonly var c = ref styled[k];
            // Markup and other hidden characters take no room and offer no break.
            if (c.Kind == CharKind.Hidden) continue;
            if (c.Kind == CharKind.LineBreak)
            {
                AddLine(st.LineStart, k + 1, st.X, k);
                st.LineStart = k + 1;
                st.X = 0;
                st.BreakAt = st.PriorBreak = -1;
                st.AfterOpening = false;
                continue;
            }
            float advance = _advances[k];
            if (c.Kind == CharKind.Space)
            {
                st.X += advance;
                (st.PriorBreak, st.BreakAt) = (st.BreakAt, k + 1);
                continue;
            }

            bool ideographic = c.Kind == CharKind.Quad || IsIdeographic(c.Codepoint);
            bool opening = IsNoBreakAfter(c.Codepoint);
            if (IsNoBreakBefore(c.Codepoint))
            {
                if (st.BreakAt == k) st.BreakAt = st.PriorBreak;
            }
            else if (ideographic && k > st.LineStart && st.BreakAt != k && !st.AfterOpening)
            {
                (st.PriorBreak, st.BreakAt) = (st.BreakAt, k);
            }
            if (st.X + advance > _maxWidth && st.X > 0)
            {
                int end = st.BreakAt > st.LineStart ? st.BreakAt : k;
                AddLine(st.LineStart, end, TrimmedWidth(st.LineStart, end), k);
                st.LineStart = end;
                st.X = _prefix[k] - _prefix[end];
                st.BreakAt = st.PriorBreak = -1;
            }
            st.X += advance;
            if (ideographic && !opening) (st.PriorBreak, st.BreakAt) = (st.BreakAt, k + 1);
            st.AfterOpening = opening;
        }
        _break = st;
        _breakNext = k;
    }

    /// <summary>Width of [start, end) without the spaces it ends with (they hang past a wrapped line's end).</summary>
    private float TrimmedWidth(int start, int end)
    {
        int last = end;
        while (last > start && _styled[last - 1].Kind is CharKind.Space or CharKind.Hidden) last--;
        return _prefix[last] - _prefix[start];
    }

    /// <summary>Adds the line made while reading the character at <paramref name="madeAt"/>, below the one before.</summary>
    private void AddLine(int start, int end, float width, int madeAt)
    {
        var line = new LineSpan { Start = start, End = end, Width = width };
        var styled = CollectionsMarshal.AsSpan(_styled);
        bool any = false;
        // Metrics are looked up once per run of one pixel size, not per character.
        int size = -1;
        FontLineMetrics metrics = default;
        for (int k = start; k < end; k++)
        {
            ref readonly var c = ref styled[k];
            if (c.Kind == CharKind.Hidden) continue;
            if (c.PixelSize != size) metrics = _font!.GetLineMetrics(size = c.PixelSize);
            Include(ref line, c, metrics);
            any = true;
        }
        // An empty line is as tall as the text at the point where it stands.
        if (!any)
        {
            var c = start < styled.Length ? styled[start] : _baseStyle;
            Include(ref line, c, _font!.GetLineMetrics(c.PixelSize));
        }
        // Every line after the first is one line height (times the spacing) below the previous.
        if (_lineSpans.Count > 0) line.Top = _lineSpans[^1].Top - _lineSpans[^1].Height * _lineSpacing;
        _lineSpans.Add(line);
        _lineAddedAt.Add(madeAt);
    }

    private static void Include(ref LineSpan line, in StyledChar c, in FontLineMetrics m)
    {
        line.Ascent = MathF.Max(line.Ascent, m.Ascent);
        line.Descent = MathF.Max(line.Descent, m.Descent);
        line.Gap = MathF.Max(line.Gap, m.LineGap);
        // A quad stands on the baseline.
        if (c.Kind == CharKind.Quad) line.Ascent = MathF.Max(line.Ascent, c.QuadHeight);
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
