using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>
/// A TrueType or OpenType font (one face of a collection) with a dynamic glyph atlas: glyphs are rasterised
/// when texts ask for them and drawn from <see cref="Texture"/>. Main thread only.
/// </summary>
public sealed class Font : EngineObject
{
    /// <summary>Where the default font is looked for when no path is set: Debian's fonts-wqy-microhei.</summary>
    public const string DefaultFontFile = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>Environment variable that names the default font file.</summary>
    public const string FontPathVariable = "SHELL_FONT";

    private static string? s_defaultPath;
    private static Font? s_default;
    private static string? s_defaultError;

    private IFontFace? _face;
    private FontAtlas? _atlas;
    private Material? _material;
    private Dictionary<int, FontLineMetrics> _metrics = new();

    // ---- Creating -----------------------------------------------------------------------------

    /// <summary>
    /// Wraps font bytes without reading them yet (archives hold fonts this way); a file that turns out unreadable
    /// logs an error once and draws blank glyphs. <see cref="FromBytes"/> reads at once and throws instead.
    /// </summary>
    public Font(string name, byte[] data, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
        FaceIndex = faceIndex;
    }

    internal Font(string name, IFontFace face)
        : this(name, [], 0)
    {
        _face = face;
    }

    /// <summary>
    /// A font without a file whose glyphs are solid boxes: at size s, Latin characters advance s/2 and ideographs s,
    /// each box one pixel narrower than its advance and 0.7 s tall on the baseline; lines are s tall with the baseline
    /// 0.8 s below their top. For tests and tools that need layout that does not depend on an installed font.
    /// </summary>
    public static Font CreateBoxFont(string name = "box") => new(name, new BoxFontFace());

    /// <summary>Reads face <paramref name="faceIndex"/> of TTF, OTF or TTC bytes; throws <see cref="InvalidDataException"/> when they are no usable font.</summary>
    public static Font FromBytes(string name, byte[] data, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        var font = new Font(name, data, faceIndex);
        font._face = StbFontFace.Load(data, faceIndex, name);
        return font;
    }

    /// <summary>Reads a font file (face <paramref name="faceIndex"/> of a collection).</summary>
    public static Font FromFile(string path, int faceIndex = 0) =>
        FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), faceIndex);

    /// <summary>Whether the bytes start like a font file: TrueType, OpenType (CFF), Apple TrueType or a collection.</summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && (data[..4].SequenceEqual(new byte[] { 0, 1, 0, 0 })
                              || data.StartsWith("OTTO"u8) || data.StartsWith("true"u8) || data.StartsWith("ttcf"u8));

    // ---- The default font ---------------------------------------------------------------------

    /// <summary>
    /// The default font's file: this setting when set, else the <see cref="FontPathVariable"/> environment variable,
    /// else <see cref="DefaultFontFile"/>. Setting it drops the loaded default.
    /// </summary>
    public static string DefaultFontPath
    {
        get => s_defaultPath ?? (Environment.GetEnvironmentVariable(FontPathVariable) is { Length: > 0 } env ? env : DefaultFontFile);
        set
        {
            s_defaultPath = string.IsNullOrEmpty(value) ? null : value;
            s_default = null;
        }
    }

    /// <summary>The default font, covering Chinese; loaded once. Throws <see cref="FileNotFoundException"/> when there is none.</summary>
    public static Font GetDefault()
    {
        if (EngineObject.IsAlive(s_default)) return s_default!;
        string path = DefaultFontPath;
        if (!File.Exists(path))
            throw new FileNotFoundException(
                $"No font for texts: '{path}' does not exist. Install fonts-wqy-microhei, or name a TTF, OTF or TTC file " +
                $"in the {FontPathVariable} environment variable or Font.DefaultFontPath.", path);
        s_default = FromFile(path);
        return s_default;
    }

    /// <summary>The default font, or false (with the reason logged once) when there is none.</summary>
    public static bool TryGetDefault([NotNullWhen(true)] out Font? font)
    {
        try
        {
            font = GetDefault();
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            if (s_defaultError != e.Message) Log.Error(e.Message);
            s_defaultError = e.Message;
            font = null;
            return false;
        }
    }

    // ---- Querying -----------------------------------------------------------------------------

    /// <summary>The font file's bytes (TTF, OTF or a TrueType collection).</summary>
    public byte[] Data { get; }

    /// <summary>Which face of a collection this font is.</summary>
    public int FaceIndex { get; }

    /// <summary>The glyph atlas: white, with coverage in alpha. A new texture after the atlas grows.</summary>
    public Texture2D Texture => Atlas.Texture;

    /// <summary>A "UI/Default" material drawing from <see cref="Texture"/>, kept current when the atlas grows.</summary>
    public Material Material
    {
        get
        {
            _material ??= new Material(Shader.Find("UI/Default")) { Name = Name + " material" };
            _material.MainTexture = Texture;
            return _material;
        }
    }

    /// <summary>Whether the face has its own glyph for the character.</summary>
    public bool HasCharacter(char c) => HasCharacter((int)c);

    public bool HasCharacter(int codepoint) => Face.HasGlyph(codepoint);

    /// <summary>Ascent, descent and line gap at a pixel size.</summary>
    public FontLineMetrics GetLineMetrics(int size)
    {
        size = ClampSize(size);
        if (!_metrics.TryGetValue(size, out var m)) _metrics[size] = m = Face.GetLineMetrics(size);
        return m;
    }

    // ---- The atlas ----------------------------------------------------------------------------

    /// <summary>
    /// Raised after a font's atlas was rebuilt (grown or started over): texture coordinates of earlier texts are
    /// stale and those texts must generate again.
    /// </summary>
    public static event Action<Font>? TextureRebuilt;

    /// <summary>Puts the characters into the atlas at the size and style.</summary>
    public void RequestCharactersInTexture(string characters, int size, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(characters);
        var keys = new HashSet<GlyphKey>();
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = CodepointAt(characters, i);
            if (cp > 0xFFFF) i++;
            keys.Add(new GlyphKey(cp, ClampSize(size), bold));
        }
        Request(keys);
    }

    /// <summary>The character's entry at the size and style; false when it has not been requested.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
    {
        size = ClampSize(size);
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        if (!Atlas.TryGet(new GlyphKey(ch, size, bold), out var g))
        {
            info = default;
            return false;
        }
        var (u0, v0, u1, v1) = Atlas.Uv(g);
        info = new CharacterInfo(ch, size, style, g.Advance, g.Left, g.Left + g.Width, g.Top - g.Height, g.Top,
            new Vector2(u0, v0), new Vector2(u1, v1));
        return true;
    }

    /// <summary>Moves on whenever texture coordinates handed out before are stale.</summary>
    internal int AtlasVersion => Atlas.Version;

    internal int GlyphCount => Atlas.Count;

    internal void Request(HashSet<GlyphKey> keys)
    {
        if (Atlas.Request(keys)) TextureRebuilt?.Invoke(this);
    }

    internal bool TryGetGlyph(GlyphKey key, out AtlasGlyph glyph) => Atlas.TryGet(key, out glyph);

    internal (float U0, float V0, float U1, float V1) Uv(in AtlasGlyph glyph) => Atlas.Uv(glyph);

    /// <summary>Pixel sizes are kept to what an atlas can hold.</summary>
    internal static int ClampSize(int size) => Math.Clamp(size, 1, MaxPixelSize);

    /// <summary>The whole pixel size nearest to a scaled size, kept to what an atlas can hold.</summary>
    internal static int PixelSize(float size) => float.IsNaN(size) ? 1 : (int)MathF.Round(Math.Clamp(size, 1f, MaxPixelSize));

    private const int MaxPixelSize = 512;

    /// <summary>The code point at <paramref name="i"/>: a whole surrogate pair, or the lone unit.</summary>
    internal static int CodepointAt(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    private FontAtlas Atlas => _atlas ??= new FontAtlas(Rasterize, Name);

    private IFontFace Face
    {
        get
        {
            if (_face is not null) return _face;
            try
            {
                _face = StbFontFace.Load(Data, FaceIndex, Name);
            }
            catch (InvalidDataException e)
            {
                Log.Error(e.Message + " Its texts are drawn blank.", this);
                _face = new BlankFontFace();
            }
            return _face;
        }
    }

    private GlyphBitmap Rasterize(GlyphKey key)
    {
        var bitmap = Face.Rasterize(key.Codepoint, key.PixelSize);
        return key.Bold ? Embolden(bitmap, key.PixelSize) : bitmap;
    }

    /// <summary>Faux bold: the coverage is smeared to the right by a stroke that grows with the size.</summary>
    private static GlyphBitmap Embolden(GlyphBitmap b, int size)
    {
        int extra = Math.Max(1, (int)MathF.Round(size / 24f));
        if (b.Width == 0) return b with { Advance = b.Advance + extra };
        int width = b.Width + extra;
        var coverage = new byte[width * b.Height];
        for (int row = 0; row < b.Height; row++)
            for (int x = 0; x < width; x++)
            {
                int max = 0;
                for (int k = 0; k <= extra; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < b.Width) max = Math.Max(max, b.Coverage[row * b.Width + sx]);
                }
                coverage[row * width + x] = (byte)max;
            }
        return new GlyphBitmap(b.Advance + extra, b.Left, b.Top, width, b.Height, coverage);
    }

    // ---- Releasing ----------------------------------------------------------------------------

    private protected override void OnDestroying()
    {
        _face?.Dispose();
        _face = null;
        if (_atlas is not null) EngineObject.DestroyImmediate(_atlas.Texture);
        _atlas = null;
        if (ReferenceEquals(s_default, this)) s_default = null;
        MarkDestroyed();
    }

    // A clone reads the same bytes but keeps its own face and atlas.
    private protected override EngineObject CloneObject(Transform? parent)
    {
        var copy = (Font)base.CloneObject(parent);
        copy._face = _face is StbFontFace ? null : _face;
        copy._atlas = null;
        copy._material = null;
        copy._metrics = new Dictionary<int, FontLineMetrics>();
        return copy;
    }
}
