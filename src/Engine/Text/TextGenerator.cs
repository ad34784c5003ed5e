using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine;

/// <summary>
/// Lays text out in a rectangle and makes its glyph quads. The vertex list holds four vertices (top-left,
/// top-right, bottom-right, bottom-left) for every UTF-16 character of the text, markup and line breaks included
/// (those as zero-size quads, spaces as zero-height quads on the baseline), then one empty quad after the last
/// character; lines cut off by vertical truncation are left out. Positions are generator pixels relative to the
/// rectangle's pivot. Results are kept until the text, the settings or the font's atlas change.
/// </summary>
public sealed partial class TextGenerator
{
    // Italic is the regular face sheared: x moves by this much per pixel above the baseline.
    private const float ItalicShear = 0.2f;

    private readonly List<UIVertex> _verts;
    private readonly List<UICharInfo> _chars = new();
    private readonly List<UILineInfo> _lines = new();
    private readonly List<StyledChar> _styled = new();
    private readonly List<LineSpan> _lineSpans = new();
    private readonly List<int> _lineAddedAt = new();
    private readonly HashSet<GlyphKey> _keys = new();
    private float[] _advances = [];
    private float[] _prefix = [0];

    private Font? _font;
    private StyledChar _baseStyle;
    private float _lineSpacing;

    private bool _valid;
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private int _lastAtlasVersion;
    private int _emittedCount;

    public TextGenerator()
        : this(50)
    {
    }

    /// <summary>Makes a generator with room for <paramref name="initialCapacity"/> characters.</summary>
    public TextGenerator(int initialCapacity)
    {
        _verts = new List<UIVertex>(Math.Max(1, initialCapacity + 1) * 4);
    }

    // ---- Results ------------------------------------------------------------------------------

    /// <summary>
    /// The vertices of the last generation. Callers may edit them in place (edits last until the text is generated
    /// again) or add and remove vertices (then the next <see cref="Populate"/> generates again).
    /// </summary>
    public IList<UIVertex> Verts => _verts;

    public int VertexCount => _verts.Count;

    /// <summary>One entry per generated character, plus one for the position after the last.</summary>
    public IReadOnlyList<UICharInfo> Characters => _chars;

    public int CharacterCount => _chars.Count;

    /// <summary>Characters that were generated (all but those of truncated lines).</summary>
    public int CharacterCountVisible { get; private set; }

    public IReadOnlyList<UILineInfo> Lines => _lines;

    public int LineCount => _lines.Count;

    // ---- Generating ---------------------------------------------------------------------------

    /// <summary>Generates <paramref name="text"/> unless the same text and settings were generated last; false without a font.</summary>
    public bool Populate(string? text, TextGenerationSettings settings)
    {
        text ??= "";
        var font = settings.Font;
        if (!EngineObject.IsAlive(font))
        {
            Clear();
            return false;
        }
        if (IsGenerated(text, settings)) return true;
        Prepare(text, settings, wrap: true);
        Emit(settings);
        Remember(text, settings);
        return true;
    }

    /// <summary>Whether the results are those <see cref="Populate"/> of <paramref name="text"/> would give without generating again.</summary>
    public bool IsGenerated(string text, in TextGenerationSettings settings) =>
        // A caller that added or removed vertices gets fresh ones.
        _valid && EngineObject.IsAlive(settings.Font) && settings == _lastSettings && settings.Font!.AtlasVersion == _lastAtlasVersion
        && _verts.Count == _emittedCount && string.Equals(text, _lastText, StringComparison.Ordinal);

    private void Remember(string text, in TextGenerationSettings settings)
    {
        _valid = true;
        _lastText = text;
        _lastSettings = settings;
        _lastAtlasVersion = settings.Font!.AtlasVersion;
        _emittedCount = _verts.Count;
    }

    /// <summary>Width of the widest line with no wrapping, in generator pixels; leaves the generated results alone.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        if (!EngineObject.IsAlive(settings.Font)) return 0;
        Prepare(text ?? "", settings, wrap: false);
        float width = 0;
        foreach (var line in _lineSpans) width = MathF.Max(width, line.Width);
        return width;
    }

    /// <summary>Height of every line, wrapped to the settings' width, in generator pixels; leaves the generated results alone.</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        if (!EngineObject.IsAlive(settings.Font)) return 0;
        Prepare(text ?? "", settings, wrap: true);
        return BlockHeight(_lineSpans.Count);
    }

    /// <summary>Forgets the cached results: the next <see cref="Populate"/> generates again.</summary>
    public void Invalidate() => _valid = false;

    private void Clear()
    {
        _verts.Clear();
        _chars.Clear();
        _lines.Clear();
        CharacterCountVisible = 0;
        _valid = false;
    }

    // ---- Layout -------------------------------------------------------------------------------

    /// <summary>Styles the characters, puts their glyphs in the atlas, measures them and breaks the lines.</summary>
    private void Prepare(string text, in TextGenerationSettings s, bool wrap)
    {
        PrepareChars(text, s);
        _probing = false;
        BreakLines(WrapWidth(s, wrap));
    }

    private static float ScaleOf(in TextGenerationSettings s) => s.ScaleFactor > 0 && float.IsFinite(s.ScaleFactor) ? s.ScaleFactor : 1f;

    /// <summary>The width lines break at, in pixels: the extents' width when the text wraps there, else no limit.</summary>
    private static float WrapWidth(in TextGenerationSettings s, bool wrap) =>
        wrap && s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.GenerationExtents.X > 0
            ? s.GenerationExtents.X * ScaleOf(s)
            : float.PositiveInfinity;

    /// <summary>Styles the characters, puts their glyphs in the atlas and measures them.</summary>
    private void PrepareChars(string text, in TextGenerationSettings s)
    {
        _font = s.Font!;
        float scale = ScaleOf(s);
        _lineSpacing = float.IsFinite(s.LineSpacing) ? s.LineSpacing : 1f;
        _baseStyle = new StyledChar
        {
            Kind = CharKind.Glyph,
            PixelSize = Font.PixelSize(s.FontSize * scale),
            Bold = s.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
            Italic = s.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
            Color = s.Color,
        };
        RichTextParser.Parse(text, s.RichText, _baseStyle, scale, _styled);

        _keys.Clear();
        var styled = CollectionsMarshal.AsSpan(_styled);
        foreach (ref readonly var c in styled)
        {
            if (c.Kind is not (CharKind.Glyph or CharKind.Space)) continue;
            _keys.Add(new GlyphKey(c.Codepoint, c.PixelSize, c.Bold));
            // Other spaces fall back to the plain space's advance.
            if (c.Kind == CharKind.Space) _keys.Add(new GlyphKey(' ', c.PixelSize, c.Bold));
        }
        _font.Request(_keys);

        int n = styled.Length;
        if (_advances.Length < n) _advances = new float[Math.Max(n, _advances.Length * 2)];
        if (_prefix.Length < n + 1) _prefix = new float[Math.Max(n + 1, _prefix.Length * 2)];
        for (int k = 0; k < n; k++)
        {
            _advances[k] = Advance(styled[k], text[k]);
            _prefix[k + 1] = _prefix[k] + _advances[k];
        }
    }

    private float Advance(in StyledChar c, char source)
    {
        switch (c.Kind)
        {
            case CharKind.Glyph:
                return _font!.TryGetGlyph(new GlyphKey(c.Codepoint, c.PixelSize, c.Bold), out var g) ? g.Advance : 0;
            case CharKind.Space:
                float space = _font!.TryGetGlyph(new GlyphKey(' ', c.PixelSize, c.Bold), out var sp) ? sp.Advance : c.PixelSize * 0.25f;
                if (source == '\t') return space * 4;
                if (source == ' ') return space;
                return _font.TryGetGlyph(new GlyphKey(c.Codepoint, c.PixelSize, c.Bold), out var w) && w.Advance > 0 ? w.Advance : space;
            case CharKind.Quad:
                return c.QuadWidth;
            default:
                return 0;
        }
    }

    // ---- Output -------------------------------------------------------------------------------

    private void Emit(in TextGenerationSettings s)
    {
        _lines.Clear();
        float scale = ScaleOf(s);
        float width = MathF.Max(0, s.GenerationExtents.X * scale), height = MathF.Max(0, s.GenerationExtents.Y * scale);

        int kept = KeptLines(s, height);
        int emitted = 0;
        for (int l = 0; l < kept; l++) emitted += _lineSpans[l].End - _lineSpans[l].Start;
        // Every vertex and character entry is written in place: four vertices per character and the trailing quad.
        _verts.Clear();
        CollectionsMarshal.SetCount(_verts, 4 * (emitted + 1));
        var verts = CollectionsMarshal.AsSpan(_verts);
        _chars.Clear();
        CollectionsMarshal.SetCount(_chars, emitted + 1);
        var chars = CollectionsMarshal.AsSpan(_chars);

        int column = (int)s.TextAnchor % 3, row = (int)s.TextAnchor / 3;
        float left = -s.Pivot.X * width;
        float rectTop = (1 - s.Pivot.Y) * height;
        float blockTop = rectTop - row * 0.5f * (height - BlockHeight(kept));

        var styled = CollectionsMarshal.AsSpan(_styled);
        var pen = new Vector2(MathF.Round(left + column * 0.5f * width), MathF.Round(blockTop));
        int at = 0;
        for (int l = 0; l < kept; l++)
        {
            var line = _lineSpans[l];
            float lineTop = MathF.Round(blockTop + line.Top);
            float baseline = MathF.Round(lineTop - line.Ascent);
            pen = new Vector2(MathF.Round(left + column * 0.5f * (width - line.Width)), baseline);
            _lines.Add(new UILineInfo(line.Start, (int)MathF.Ceiling(line.Height), lineTop, line.Gap));
            for (int k = line.Start; k < line.End; k++, at++)
            {
                chars[at] = new UICharInfo(new Vector2(pen.X, lineTop), _advances[k]);
                EmitChar(verts.Slice(4 * at, 4), styled[k], pen, _advances[k]);
                pen.X += _advances[k];
            }
        }
        CharacterCountVisible = kept == 0 ? 0 : _lineSpans[kept - 1].End;
        chars[at] = new UICharInfo(new Vector2(pen.X, pen.Y), 0);
        PointQuad(verts.Slice(4 * at, 4), pen, _baseStyle.Color);
    }

    /// <summary>Lines that are generated: all, or under truncation those that fit wholly.</summary>
    private int KeptLines(in TextGenerationSettings s, float height)
    {
        int kept = _lineSpans.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            kept = 0;
            while (kept < _lineSpans.Count && LineFits(kept, height)) kept++;
        }
        return kept;
    }

    // A little slack for rounding.
    private bool LineFits(int line, float height) => BlockHeight(line + 1) <= height + 0.01f;

    private void EmitChar(Span<UIVertex> quad, in StyledChar c, Vector2 pen, float advance)
    {
        switch (c.Kind)
        {
            case CharKind.Glyph when _font!.TryGetGlyph(new GlyphKey(c.Codepoint, c.PixelSize, c.Bold), out var g) && !g.IsBlank:
            {
                // Whole-pixel placement keeps glyph texels on screen pixels, so they stay sharp.
                float x0 = MathF.Round(pen.X) + g.Left, x1 = x0 + g.Width;
                float y1 = pen.Y + g.Top, y0 = y1 - g.Height;
                float shear0 = 0, shear1 = 0;
                if (c.Italic)
                {
                    shear0 = (y0 - pen.Y) * ItalicShear;
                    shear1 = (y1 - pen.Y) * ItalicShear;
                }
                var (u0, v0, u1, v1) = _font.Uv(g);
                Quad(quad, new Vector2(x0 + shear1, y1), new Vector2(x1 + shear1, y1), new Vector2(x1 + shear0, y0), new Vector2(x0 + shear0, y0),
                    new Vector2(u0, v1), new Vector2(u1, v0), c.Color);
                break;
            }
            case CharKind.Quad:
            {
                float x1 = pen.X + c.QuadWidth, y1 = pen.Y + c.QuadHeight;
                Quad(quad, new Vector2(pen.X, y1), new Vector2(x1, y1), new Vector2(x1, pen.Y), pen, default, default, c.Color);
                break;
            }
            case CharKind.Glyph:
            case CharKind.Space:
            {
                // Blank glyphs and spaces span their advance on the baseline, so their places can be found.
                var right = new Vector2(pen.X + advance, pen.Y);
                Quad(quad, pen, right, right, pen, default, default, c.Color);
                break;
            }
            default:
                PointQuad(quad, pen, c.Color);
                break;
        }
    }

    /// <summary>Writes one quad in the order top-left, top-right, bottom-right, bottom-left; UVs from the top-left and bottom-right corners.</summary>
    private static void Quad(Span<UIVertex> quad, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 color)
    {
        Write(ref quad[0], tl, new Vector2(uvTopLeft.X, uvTopLeft.Y), color);
        Write(ref quad[1], tr, new Vector2(uvBottomRight.X, uvTopLeft.Y), color);
        Write(ref quad[2], br, new Vector2(uvBottomRight.X, uvBottomRight.Y), color);
        Write(ref quad[3], bl, new Vector2(uvTopLeft.X, uvBottomRight.Y), color);
    }

    /// <summary>The zero-size quad of markup and other characters that take no room: four like vertices at the pen.</summary>
    private static void PointQuad(Span<UIVertex> quad, Vector2 pen, Color32 color)
    {
        Write(ref quad[0], pen, default, color);
        quad[1] = quad[2] = quad[3] = quad[0];
    }

    /// <summary>What <see cref="UIVertex.Create"/> makes, written field by field in place.</summary>
    private static void Write(ref UIVertex v, Vector2 p, Vector2 uv, Color32 color)
    {
        v.Position = new Vector3(p, 0);
        v.Normal = -Vector3.UnitZ;
        v.Tangent = new Vector4(1, 0, 0, -1);
        v.Color = color;
        v.Uv0 = new Vector4(uv, 0, 0);
        v.Uv1 = v.Uv2 = v.Uv3 = default;
    }
}
