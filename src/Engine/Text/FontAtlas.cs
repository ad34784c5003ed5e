namespace Engine;

/// <summary>
/// The texture a font's glyphs are drawn from. Glyphs are rasterised on request and packed in shelves; a full
/// atlas doubles in size (keeping what it holds), and at its largest size starts over with just the glyphs asked
/// for. Either way the texture coordinates handed out before are stale, which <see cref="Version"/> tells.
/// Main thread only.
/// </summary>
internal sealed class FontAtlas
{
    public const int InitialSize = 256;
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly Func<GlyphKey, GlyphBitmap> _rasterize;
    private readonly string _fontName;
    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new();
    private readonly List<Shelf> _shelves = new();
    private readonly int _maxSize;
    private int _nextShelfY = Padding;
    private bool _warnedFull;

    public FontAtlas(Func<GlyphKey, GlyphBitmap> rasterize, string fontName, int initialSize = InitialSize, int maxSize = MaxSize)
    {
        _rasterize = rasterize;
        _fontName = fontName;
        _maxSize = maxSize;
        Texture = NewTexture(initialSize);
    }

    /// <summary>The glyph texture: white, with coverage in alpha. Replaced when the atlas grows.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Moves on whenever texture coordinates handed out earlier stop being valid.</summary>
    public int Version { get; private set; }

    /// <summary>Number of glyphs held.</summary>
    public int Count => _glyphs.Count;

    public bool TryGet(GlyphKey key, out AtlasGlyph glyph) => _glyphs.TryGetValue(key, out glyph);

    /// <summary>Makes sure every glyph of <paramref name="keys"/> is held; true when the atlas was rebuilt on the way.</summary>
    public bool Request(HashSet<GlyphKey> keys)
    {
        bool rebuilt = false, changed = false;
        foreach (var key in keys)
        {
            if (_glyphs.ContainsKey(key)) continue;
            var bitmap = _rasterize(key);
            changed = true;
            if (TryPlace(key, bitmap)) continue;
            rebuilt = true;
            bool placed = false;
            while (!placed && Texture.Width < _maxSize)
            {
                Grow();
                placed = TryPlace(key, bitmap);
            }
            if (!placed) StartOver(keys);

        }
        if (changed) Texture.Apply();
        if (rebuilt) Version++;
        return rebuilt;
    }

    /// <summary>Texture coordinates (left, bottom, right, top) of a placed glyph.</summary>
    public (float U0, float V0, float U1, float V1) Uv(in AtlasGlyph g)
    {
        float w = Texture.Width, h = Texture.Height;
        return (g.X / w, g.Y / h, (g.X + g.Width) / w, (g.Y + g.Height) / h);
    }

    // ---- Packing ------------------------------------------------------------------------------

    private bool TryPlace(GlyphKey key, GlyphBitmap bitmap)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0)
        {
            _glyphs[key] = new AtlasGlyph(bitmap.Advance, bitmap.Left, bitmap.Top, 0, 0, 0, 0);
            return true;
        }
        if (!TryAllocate(bitmap.Width, bitmap.Height, out int x, out int y)) return false;
        Blit(bitmap, x, y);
        _glyphs[key] = new AtlasGlyph(bitmap.Advance, bitmap.Left, bitmap.Top, bitmap.Width, bitmap.Height, x, y);
        return true;
    }

    private bool TryAllocate(int width, int height, out int x, out int y)
    {
        int size = Texture.Width;
        foreach (var shelf in _shelves)
        {
            // A shelf much taller than the glyph would waste its height; such glyphs open their own shelf.
            if (shelf.Height < height || shelf.Height > height * 2 + 4) continue;
            if (shelf.NextX + width + Padding > size) continue;
            x = shelf.NextX;
            y = shelf.Y;
            shelf.NextX += width + Padding;
            return true;
        }
        if (_nextShelfY + height + Padding > size || Padding + width + Padding > size)
        {
            x = y = 0;
            return false;
        }
        var added = new Shelf { Y = _nextShelfY, Height = height, NextX = Padding + width + Padding };
        _shelves.Add(added);
        _nextShelfY += height + Padding;
        x = Padding;
        y = added.Y;
        return true;
    }

    /// <summary>Doubles the texture; glyphs keep their texels, shelves may run on into the new width.</summary>
    private void Grow()
    {
        var old = Texture;
        int size = Math.Min(_maxSize, old.Width * 2);
        var pixels = Blank(size);
        var oldPixels = old.GetPixels32();
        for (int row = 0; row < old.Height; row++)
            Array.Copy(oldPixels, row * old.Width, pixels, row * size, old.Width);
        Texture = NewTexture(size, pixels);
        EngineObject.DestroyImmediate(old);
    }

    /// <summary>Empties the atlas at its largest size and places the glyphs of the current request again.</summary>
    private void StartOver(HashSet<GlyphKey> keys)
    {
        _glyphs.Clear();
        _shelves.Clear();
        _nextShelfY = Padding;
        Texture.SetPixels32(Blank(Texture.Width));
        foreach (var key in keys)
        {
            if (_glyphs.ContainsKey(key)) continue;
            var bitmap = _rasterize(key);
            if (!TryPlace(key, bitmap)) StoreUnplaced(key, bitmap);
        }
    }

    private void StoreUnplaced(GlyphKey key, GlyphBitmap bitmap)
    {
        if (!_warnedFull)
        {
            _warnedFull = true;
            Log.Warning($"Font '{_fontName}': the glyph atlas is full at {_maxSize}x{_maxSize}; some characters are drawn blank.");
        }
        _glyphs[key] = new AtlasGlyph(bitmap.Advance, bitmap.Left, bitmap.Top, 0, 0, 0, 0);
    }

    private void Blit(GlyphBitmap bitmap, int x, int y)
    {
        var block = new Color[bitmap.Width * bitmap.Height];
        for (int row = 0; row < bitmap.Height; row++)
        {
            // Bitmap rows run top to bottom, texture rows bottom to top.
            int source = (bitmap.Height - 1 - row) * bitmap.Width;
            for (int col = 0; col < bitmap.Width; col++)
                block[row * bitmap.Width + col] = new Color(1, 1, 1, bitmap.Coverage[source + col] / 255f);
        }
        Texture.SetPixels(x, y, bitmap.Width, bitmap.Height, block);
    }

    private Texture2D NewTexture(int size, Color32[]? pixels = null)
    {
        var texture = new Texture2D(size, size)
        {
            Name = _fontName + " atlas",
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        texture.SetPixels32(pixels ?? Blank(size));
        return texture;
    }

    // Transparent white, so filtering at glyph edges blends towards the glyph's own colour, not black.
    private static Color32[] Blank(int size)
    {
        var pixels = new Color32[size * size];
        Array.Fill(pixels, new Color32(255, 255, 255, 0));
        return pixels;
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int NextX;
    }
}
