using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Text in the 3D world: generated like a UI text (no wrapping, placed by <see cref="Anchor"/> around the object's
/// origin) into a mesh that the object's <see cref="MeshRenderer"/> draws with the font's material. One generator
/// pixel is <see cref="CharacterSize"/> / 10 world units.
/// </summary>
public sealed class TextMesh : Behaviour
{
    private readonly TextGenerator _generator = new();
    private string _text = "";
    private Font? _font;
    private int _fontSize = 13;
    private FontStyle _fontStyle;
    private Color _color = Color.White;
    private TextAnchor _anchor = TextAnchor.UpperLeft;
    private float _characterSize = 1f;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private Mesh? _mesh;
    private bool _dirty = true;
    private bool _tracking;

    // ---- Content and style --------------------------------------------------------------------

    /// <summary>The text shown, rich text tags included.</summary>
    public string Text { get => _text; set => Set(ref _text, value ?? ""); }

    /// <summary>The font; the default font until another is set.</summary>
    public Font? Font { get => _font; set => Set(ref _font, value); }

    /// <summary>Font size in generator pixels.</summary>
    public int FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    public FontStyle FontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }

    public Color Color { get => _color; set => Set(ref _color, value); }

    /// <summary>Which point of the text sits at the object's origin.</summary>
    public TextAnchor Anchor { get => _anchor; set => Set(ref _anchor, value); }

    /// <summary>World units per ten generator pixels.</summary>
    public float CharacterSize { get => _characterSize; set => Set(ref _characterSize, value); }

    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>The generated mesh (rebuilt when something changed, before the frame is drawn).</summary>
    public Mesh Mesh
    {
        get
        {
            if (_dirty) Rebuild();
            return _mesh!;
        }
    }

    // ---- Building -----------------------------------------------------------------------------

    /// <summary>Generates the mesh now and hands it and the font's material to the renderer.</summary>
    public void Rebuild()
    {
        _dirty = false;
        _mesh ??= new Mesh { Name = Name + " text" };
        _mesh.Clear();
        var filter = SceneObject.GetOrAddComponent<MeshFilter>();
        var renderer = SceneObject.GetOrAddComponent<MeshRenderer>();
        filter.Mesh = _mesh;
        if (!EngineObject.IsAlive(_font)) return;
        renderer.Material = _font!.Material;

        var settings = new TextGenerationSettings
        {
            Font = _font,
            Color = _color,
            FontSize = _fontSize,
            FontStyle = _fontStyle,
            LineSpacing = _lineSpacing,
            RichText = _richText,
            TextAnchor = _anchor,
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            Pivot = Engine.UI.Text.GetTextAnchorPivot(_anchor),
        };
        _generator.Populate(_text, settings);
        // The material may have been handed out before the atlas grew during this generation.
        renderer.Material = _font.Material;

        int count = _generator.VertexCount - 4;
        if (count <= 0) return;
        float unit = _characterSize * 0.1f;
        var positions = new Vector3[count];
        var uv = new Vector2[count];
        var colors = new Color[count];
        var triangles = new int[count / 4 * 6];
        var verts = _generator.Verts;
        for (int i = 0; i < count; i++)
        {
            var v = verts[i];
            positions[i] = v.Position * unit;
            uv[i] = new Vector2(v.Uv0.X, v.Uv0.Y);
            colors[i] = v.Color;
        }
        for (int q = 0, t = 0; q < count; q += 4)
        {
            triangles[t++] = q; triangles[t++] = q + 1; triangles[t++] = q + 2;
            triangles[t++] = q + 2; triangles[t++] = q + 3; triangles[t++] = q;
        }
        _mesh.Vertices = positions;
        _mesh.Uv = uv;
        _mesh.Colors = colors;
        _mesh.Triangles = triangles;
    }

    // ---- Lifecycle ----------------------------------------------------------------------------

    protected internal override void Awake()
    {
        if (_font is null && Font.TryGetDefault(out var font)) _font = font;
        SceneObject.GetOrAddComponent<MeshFilter>();
        SceneObject.GetOrAddComponent<MeshRenderer>();
    }

    protected internal override void OnEnable()
    {
        if (!_tracking) Font.TextureRebuilt += OnFontTextureRebuilt;
        _tracking = true;
        _dirty = true;
    }

    /// <summary>Runs each frame after the updates, so changes made during the frame are drawn.</summary>
    protected internal override void LateUpdate()
    {
        if (_dirty) Rebuild();
    }

    protected internal override void OnDisable()
    {
        if (_tracking) Font.TextureRebuilt -= OnFontTextureRebuilt;
        _tracking = false;
    }

    protected internal override void OnDestroy()
    {
        if (_mesh is not null) EngineObject.Destroy(_mesh);
    }

    private void OnFontTextureRebuilt(Font font)
    {
        if (ReferenceEquals(font, _font)) _dirty = true;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }
}
