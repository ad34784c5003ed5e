namespace Engine;

// Probing: where characters of a text would fall, with line breaks put in one after another, without making
// vertices. Lines are broken only as far as a question needs, and a line break put in goes on from the state the
// breaker had at that character, so a text probed and broken k times costs about one layout, not k.
public sealed partial class TextGenerator
{
    private BreakState[]? _breakStates;
    private bool _probing;
    private readonly StyledChar[] _lineBreakPair = new StyledChar[2];
    private string _probeText = "";
    private TextGenerationSettings _probeSettings;
    private int _probeFitting;

    /// <summary>
    /// Starts probing <paramref name="text"/>. The generated results are left alone; generating or measuring ends the probe.
    /// </summary>
    public void BeginProbe(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!EngineObject.IsAlive(settings.Font)) throw new InvalidOperationException("A probe needs a font.");
        _probeSettings = settings;
        RestartProbe(text);
    }

    private void RestartProbe(string text)
    {
        var s = _probeSettings;
        _probeText = text;
        PrepareChars(text, s);
        StartBreaking(WrapWidth(s, wrap: true));
        if (_breakStates is null || _breakStates.Length < _styled.Count + 1) _breakStates = new BreakState[_styled.Count + 1 + 64];
        _probing = true;
        _probeFitting = 0;
    }

    /// <summary>
    /// What <see cref="Populate"/> of the probed text would give as min(<paramref name="vertexEnd"/>, vertex count - 4):
    /// <paramref name="vertexEnd"/> when its characters are all generated, else the end of the generated ones.
    /// </summary>
    public int ProbeVisibleLimit(int vertexEnd)
    {
        if (!_probing) throw new InvalidOperationException("No probe has begun.");
        int needed = vertexEnd / 4;
        if (needed <= 0) return Math.Min(vertexEnd, 0);
        if (_probeSettings.VerticalOverflow != VerticalWrapMode.Truncate) return Math.Min(vertexEnd, 4 * _styled.Count);
        float height = MathF.Max(0, _probeSettings.GenerationExtents.Y * ScaleOf(_probeSettings));
        for (int l = 0; ; l++)
        {
            BreakOn(l + 1, int.MaxValue);
            if (_lineSpans.Count <= l) return Math.Min(vertexEnd, 4 * _styled.Count);
            if (l >= _probeFitting)
            {
                if (!LineFits(l, height)) return Math.Min(vertexEnd, l == 0 ? 0 : 4 * _lineSpans[l - 1].End);
                _probeFitting = l + 1;
            }
            if (_lineSpans[l].End >= needed) return vertexEnd;
        }
    }

    /// <summary>
    /// The x of the bottom-right vertex of <paramref name="character"/>'s quad as <see cref="Populate"/> of the probed
    /// text would make it; the character must be among the generated ones.
    /// </summary>
    public float ProbeBottomRightX(int character)
    {
        if (!_probing) throw new InvalidOperationException("No probe has begun.");
        ArgumentOutOfRangeException.ThrowIfNegative(character);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(character, _styled.Count);
        while (_breakNext <= _styled.Count && (_lineSpans.Count == 0 || _lineSpans[^1].End <= character))
            BreakOn(_lineSpans.Count + 1, int.MaxValue);
        int l = LineOf(character);
        var s = _probeSettings;
        float scale = ScaleOf(s);
        float width = MathF.Max(0, s.GenerationExtents.X * scale), height = MathF.Max(0, s.GenerationExtents.Y * scale);
        int column = (int)s.TextAnchor % 3;
        float left = -s.Pivot.X * width;
        var line = _lineSpans[l];
        // The same sums in the same order as the vertices are made with.
        float penX = MathF.Round(left + column * 0.5f * (width - line.Width));
        for (int k = line.Start; k < character; k++) penX += _advances[k];
        var c = _styled[character];
        switch (c.Kind)
        {
            case CharKind.Glyph when _font!.TryGetGlyph(new GlyphKey(c.Codepoint, c.PixelSize, c.Bold), out var g) && !g.IsBlank:
            {
                float x1 = MathF.Round(penX) + g.Left + g.Width;
                if (!c.Italic) return x1;
                // The shear depends on the baseline, which alignment places by the height of every generated line.
                BreakOn(int.MaxValue, int.MaxValue);
                int row = (int)s.TextAnchor / 3;
                float rectTop = (1 - s.Pivot.Y) * height;
                float blockTop = rectTop - row * 0.5f * (height - BlockHeight(KeptLines(s, height)));
                float lineTop = MathF.Round(blockTop + line.Top);
                float baseline = MathF.Round(lineTop - line.Ascent);
                float y0 = baseline + g.Top - g.Height;
                return x1 + (y0 - baseline) * ItalicShear;
            }
            case CharKind.Quad:
                return penX + c.QuadWidth;
            case CharKind.Glyph:
            case CharKind.Space:
                return penX + _advances[character];
            default:
                return penX;
        }
    }

    /// <summary>
    /// Generates the probed text, line breaks put in and all, as <see cref="Populate"/> of it would: its characters are
    /// already styled and measured and its lines broken as far as the probe went, so only the rest is laid out. Ends the probe.
    /// </summary>
    public void PopulateProbed()
    {
        if (!_probing) throw new InvalidOperationException("No probe has begun.");
        BreakOn(int.MaxValue, int.MaxValue);
        _probing = false;
        Emit(_probeSettings);
        Remember(_probeText, _probeSettings);
    }

    /// <summary>
    /// Goes on probing <paramref name="text"/>: the probed text with "\r\n" put in at <paramref name="at"/>. Lines before
    /// that point stand; when the insertion cannot change how the text before it reads, breaking goes on from there.
    /// </summary>
    public void ProbeInsertLineBreak(string text, int at)
    {
        ArgumentNullException.ThrowIfNull(text);
        var old = _probeText;
        if (!_probing) throw new InvalidOperationException("No probe has begun.");
        if (!IsInsertion(old, text, at) || at >= old.Length || !CanInsertInPlace(old, at))
        {
            RestartProbe(text);
            return;
        }
        // The breaker's state before the character at the insertion.
        BreakOn(int.MaxValue, at);
        int n = _styled.Count;
        var style = _styled[at];
        _lineBreakPair[0] = style with { Kind = CharKind.Hidden, Codepoint = '\r' };
        _lineBreakPair[1] = style with { Kind = CharKind.LineBreak, Codepoint = '\n' };
        _styled.InsertRange(at, _lineBreakPair);
        EnsureMeasureRoom(n + 2);
        Array.Copy(_advances, at, _advances, at + 2, n - at);
        _advances[at] = _advances[at + 1] = 0;
        // Zero advances leave every later sum as it was.
        Array.Copy(_prefix, at + 1, _prefix, at + 3, n - at);
        _prefix[at + 1] = _prefix[at + 2] = _prefix[at];
        if (_breakStates!.Length < n + 3) Array.Resize(ref _breakStates, (n + 3) * 2);

        int keep = _lineAddedAt.Count;
        while (keep > 0 && _lineAddedAt[keep - 1] >= at) keep--;
        _lineSpans.RemoveRange(keep, _lineSpans.Count - keep);
        _lineAddedAt.RemoveRange(keep, _lineAddedAt.Count - keep);
        _probeFitting = Math.Min(_probeFitting, keep);
        _break = _breakStates[at];
        _breakNext = at;
        _probeText = text;
    }

    /// <summary>
    /// True when "\r\n" put in at <paramref name="at"/> reads as those two characters in the style there and changes
    /// nothing else: no tag read could reach the place, no surrogate pair is split, and the character there is plain.
    /// </summary>
    private bool CanInsertInPlace(string text, int at)
    {
        // A tag read from a '<' before the place ends at the first '>' after it, if one is near enough: a '>' between
        // the last such '<' and the place keeps every read short of it.
        int from = Math.Max(0, at - RichTextParser.MaxTagLength - 2);
        int open = text.AsSpan(from, at - from).LastIndexOf('<');
        if (open >= 0 && text.AsSpan(from + open + 1, at - from - open - 1).IndexOf('>') < 0) return false;
        if (char.IsLowSurrogate(text[at]) || (at > 0 && char.IsHighSurrogate(text[at - 1]))) return false;
        return _styled[at].Kind is not CharKind.Quad;
    }

    private static bool IsInsertion(string old, string text, int at) =>
        text.Length == old.Length + 2 && at >= 0 && at <= old.Length && text[at] == '\r' && text[at + 1] == '\n'
        && text.AsSpan(0, at).SequenceEqual(old.AsSpan(0, at)) && text.AsSpan(at + 2).SequenceEqual(old.AsSpan(at));

    private void EnsureMeasureRoom(int n)
    {
        if (_advances.Length < n) Array.Resize(ref _advances, Math.Max(n, _advances.Length * 2));
        if (_prefix.Length < n + 1) Array.Resize(ref _prefix, Math.Max(n + 1, _prefix.Length * 2));
    }

    /// <summary>The line holding <paramref name="character"/>: lines run on from one another, so a search finds it.</summary>
    private int LineOf(int character)
    {
        int lo = 0, hi = _lineSpans.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_lineSpans[mid].End <= character) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
