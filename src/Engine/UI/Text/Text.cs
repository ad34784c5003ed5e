using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// A UI text: lays out <see cref="text"/> with a <see cref="TextGenerator"/> in its rectangle and draws the glyph
/// quads from the font's atlas. Its preferred width is the unwrapped width, its preferred height the height
/// wrapped to the rectangle's width. When a font's atlas is rebuilt, its texts generate again.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private int _rebuildSuspended;
    private bool _tracking;

    // ---- Content and style --------------------------------------------------------------------

    /// <summary>
    /// The text shown, rich text tags included (named in lower case because a member cannot share its class's
    /// name), cut to <see cref="TextLimit.MaxLength"/> characters. Subclasses override it to transform what is set.
    /// </summary>
    public virtual string text
    {
        get => _text;
        set
        {
            value = TextLimit.Clamp(value ?? "", this);
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; the default font until another is set. Without one nothing is drawn.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            SetAllDirty();
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get => _fontSize; set => SetStyle(ref _fontSize, value); }

    public FontStyle FontStyle { get => _fontStyle; set => SetStyle(ref _fontStyle, value); }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment { get => _alignment; set => SetStyle(ref _alignment, value); }

    /// <summary>Factor on the distance between lines.</summary>
    public float LineSpacing { get => _lineSpacing; set => SetStyle(ref _lineSpacing, value); }

    /// <summary>Whether b, i, color, size, material and quad tags are read as markup.</summary>
    public bool SupportRichText { get => _richText; set => SetStyle(ref _richText, value); }

    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => SetStyle(ref _horizontalOverflow, value); }

    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => SetStyle(ref _verticalOverflow, value); }

    /// <summary>Generator pixels per canvas unit: the canvas's scale factor, so glyphs are rasterised at screen size.</summary>
    public float PixelsPerUnit => Canvas is { } c && c.ScaleFactor > 0 ? c.ScaleFactor : 1f;

    public override Texture? MainTexture => EngineObject.IsAlive(_font) ? _font!.Texture : null;

    // ---- Generation ---------------------------------------------------------------------------

    /// <summary>The generator that makes the drawn mesh; its results are those of the last rebuild.</summary>
    public TextGenerator CachedTextGenerator => _generator ??= new TextGenerator(_text.Length);

    /// <summary>The generator that answers layout questions, so they do not disturb the drawn results.</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>Settings for laying the text out in a rectangle of size <paramref name="extents"/>.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = _font,
        Color = Color,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        ScaleFactor = PixelsPerUnit,
        TextAnchor = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        GenerationExtents = extents,
        Pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f),
    };

    /// <summary>The point of a rectangle an alignment holds fixed: (0, 1) for upper-left, (0.5, 0.5) for the middle.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor) =>
        new((int)anchor % 3 * 0.5f, 1f - (int)anchor / 3 * 0.5f);

    /// <summary>A local point snapped to whole screen pixels when the canvas is pixel-perfect.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        var canvas = Canvas;
        return canvas is not null && canvas.PixelPerfect ? RectTransformUtility.PixelAdjustPoint(point, Transform, canvas.RootCanvas) : point;
    }

    /// <summary>Generates the text for the rectangle and adds its glyph quads (the generator's trailing empty quad is left out).</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!EngineObject.IsAlive(_font)) return;
        SuspendFontTextureRebuilt();
        try
        {
            var rect = RectTransform?.Rect ?? default;
            var generator = CachedTextGenerator;
            generator.Populate(text, GetGenerationSettings(rect.Size));

            var pivot = GetTextAnchorPivot(_alignment);
            var reference = new Vector2(rect.XMin + rect.Width * pivot.X, rect.YMin + rect.Height * pivot.Y);
            var offset = PixelAdjustPoint(reference) - reference;
            bool snap = offset.LengthSquared() >= 1e-10f;
            var verts = generator.Verts;
            var mesh = vh.AddUIVertexQuads(Math.Max(0, verts.Count - 4) & ~3);
            CopyVertices(verts, mesh);
            ToCanvasUnits(mesh, 1f / PixelsPerUnit, snap ? offset : null);
        }
        finally
        {
            ResumeFontTextureRebuilt();
        }
    }

    /// <summary>The first vertices of <paramref name="generated"/>, as many as <paramref name="mesh"/> holds, copied into it.</summary>
    protected static void CopyVertices(IList<UIVertex> generated, Span<UIVertex> mesh)
    {
        if (generated is List<UIVertex> list) CollectionsMarshal.AsSpan(list)[..mesh.Length].CopyTo(mesh);
        else for (int i = 0; i < mesh.Length; i++) mesh[i] = generated[i];
    }

    /// <summary>Generator pixels to canvas units, moved by the pixel snap when there is one.</summary>
    protected static void ToCanvasUnits(Span<UIVertex> mesh, float unitsPerPixel, Vector2? snap)
    {
        // At one pixel per unit and no snapping every position stays as it is.
        if (unitsPerPixel == 1 && snap is null) return;
        var move = new Vector3(snap ?? Vector2.Zero, 0);
        foreach (ref var v in mesh)
        {
            v.Position *= unitsPerPixel;
            if (snap is not null) v.Position += move;
        }
    }

    // ---- Font atlas rebuilds ------------------------------------------------------------------

    /// <summary>Called when the font's atlas was rebuilt: the text generates again on its next rebuild.</summary>
    public virtual void FontTextureChanged()
    {
        if (_rebuildSuspended > 0) return;
        CachedTextGenerator.Invalidate();
        if (IsActive()) SetAllDirty();
    }

    /// <summary>Ignores atlas rebuilds (those the text's own generation causes) until <see cref="ResumeFontTextureRebuilt"/>.</summary>
    protected void SuspendFontTextureRebuilt() => _rebuildSuspended++;

    protected void ResumeFontTextureRebuilt()
    {
        if (_rebuildSuspended > 0) _rebuildSuspended--;
    }

    private void OnFontTextureRebuilt(Font font)
    {
        if (ReferenceEquals(font, _font)) FontTextureChanged();
    }

    // ---- Layout -------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0;

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public virtual float PreferredWidth =>
        CachedTextGeneratorForLayout.GetPreferredWidth(text, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    /// <summary>Height of all lines wrapped to the rectangle's width, in canvas units.</summary>
    public virtual float PreferredHeight =>
        CachedTextGeneratorForLayout.GetPreferredHeight(text, GetGenerationSettings(new Vector2(GetPixelAdjustedRect().Width, 0))) / PixelsPerUnit;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    // ---- Lifecycle ----------------------------------------------------------------------------

    protected internal override void Awake()
    {
        base.Awake();
        if (_font is null && Font.TryGetDefault(out var font)) _font = font;
    }

    protected internal override void OnEnable()
    {
        if (!_tracking)
        {
            Font.TextureRebuilt += OnFontTextureRebuilt;
            _tracking = true;
        }
        CachedTextGenerator.Invalidate();
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        if (_tracking)
        {
            Font.TextureRebuilt -= OnFontTextureRebuilt;
            _tracking = false;
        }
        base.OnDisable();
    }

    private void SetStyle<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }
}
