/*
 * Checks how fonts are read from bytes and how their glyphs reach the atlas texture. A request
 * rasterises characters at one size, after which character info gives box and UV coordinates that
 * lead back to texels. Tests marked CjkFontFact need the installed font; the others use box glyphs
 * or damaged bytes. The default font path and the events are static, so tests that touch them
 * restore them in a finally block.
 */
using Engine;

namespace Engine.Tests.Text;

public sealed class FontTests
{
    [CjkFontFact]
    public void ChineseGlyphsLandInTheAtlas()
    {
        var font = Font.GetDefault();
        Assert.True(font.HasCharacter('中'));
        font.RequestCharactersInTexture("中文字体", 24);
        Assert.True(font.GetCharacterInfo('中', out var info, 24));
        Assert.True(info.MaxX - info.MinX > 10 && info.MaxY - info.MinY > 10, "a 24-pixel ideograph is more than 10 pixels a side");
        Assert.True(info.Advance is > 20 and < 30);
        var texture = font.Texture;
        // UVs are fractions of the texture, so multiplying by its size gives the texel of the
        // glyph's bottom-left corner; the box size is already in pixels.
        int x0 = (int)(info.UvBottomLeft.X * texture.Width), y0 = (int)(info.UvBottomLeft.Y * texture.Height);
        var pixels = texture.GetPixels(x0, y0, info.MaxX - info.MinX, info.MaxY - info.MinY);
        Assert.Contains(pixels, p => p.A > 0.9f);
        Assert.False(font.GetCharacterInfo('字', out _, 30), "only requested sizes are held");
    }

    [CjkFontFact]
    public void CollectionFacesAreReadByIndex()
    {
        byte[] bytes = File.ReadAllBytes(Font.DefaultFontPath);
        var font = Font.FromBytes("wqy", bytes);
        Assert.True(font.GetLineMetrics(20).LineHeight > 20);
        // The "ttcf" tag marks a font collection; a single-face file skips this check, so index 99
        // is tried just where faces are counted.
        if (bytes.AsSpan().StartsWith("ttcf"u8))
            Assert.Throws<InvalidDataException>(() => Font.FromBytes("wqy", bytes, faceIndex: 99));
    }

    [CjkFontFact]
    public void TruncatedFilesAreRefused()
    {
        byte[] bytes = File.ReadAllBytes(Font.DefaultFontPath);
        Assert.Throws<InvalidDataException>(() => Font.FromBytes("cut", bytes[..4096]));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 7, 7 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0 })]
    public void DamagedBytesThrowOnReadingAndDrawBlankWhenLazy(byte[] bytes)
    {
        // FromBytes parses at once and throws. The constructor below defers reading to first use,
        // where the failure is logged and characters come out as zero-width boxes, still reported
        // as present.
        Assert.Throws<InvalidDataException>(() => Font.FromBytes("bad", bytes));
        var lines = new List<string>();
        void Capture(LogEntry e) => lines.Add(e.Message);
        Log.MessageLogged += Capture;
        try
        {
            var lazy = new Font("bad", bytes);
            Assert.False(lazy.HasCharacter('a'));
            lazy.RequestCharactersInTexture("ab", 12);
            Assert.True(lazy.GetCharacterInfo('a', out var info, 12));
            Assert.Equal(0, info.MaxX - info.MinX);
        }
        finally
        {
            Log.MessageLogged -= Capture;
        }
        Assert.Contains(lines, l => l.Contains("Font 'bad' cannot be read"));
    }

    [Fact]
    public void MissingDefaultFontIsAClearError()
    {
        string before = Font.DefaultFontPath;
        Font.DefaultFontPath = "/nonexistent/font.ttf";
        try
        {
            // The changed path must take effect even if an earlier test has already loaded the
            // default font.
            var e = Assert.Throws<FileNotFoundException>(Font.GetDefault);
            Assert.Contains(Font.FontPathVariable, e.Message);
            Assert.Contains("/nonexistent/font.ttf", e.Message);
            Assert.False(Font.TryGetDefault(out var none));
            Assert.Null(none);
        }
        finally
        {
            Font.DefaultFontPath = before;
        }
    }

    [Fact]
    public void AtlasGrowsKeepingGlyphsAndTellsTexts()
    {
        var font = Font.CreateBoxFont();
        font.RequestCharactersInTexture("a", 40);
        Assert.Equal(FontAtlas.InitialSize, font.Texture.Width);
        var rebuilt = new List<Font>();
        void OnRebuilt(Font f) => rebuilt.Add(f);
        Font.TextureRebuilt += OnRebuilt;
        try
        {
            // 27 x 28 boxes: about 80 fill a 256 x 256 atlas.
            font.RequestCharactersInTexture(new string(Enumerable.Range(0x4E00, 300).Select(c => (char)c).ToArray()), 40);
        }
        finally
        {
            Font.TextureRebuilt -= OnRebuilt;
        }
        // One request raises the event once, however many times the atlas had to grow to hold it.
        Assert.Equal(new[] { font }, rebuilt);
        Assert.True(font.Texture.Width > FontAtlas.InitialSize);
        // 'a' was placed before the growth; U+4E00 and U+4F00 are the 1st and 257th of the 300
        // requested. The UVs are read afresh because the texture size changed, and two texels
        // inward lies inside the solid box.
        foreach (char c in "a\u4E00\u4F00")
        {
            Assert.True(font.GetCharacterInfo(c, out var info, 40));
            var t = font.Texture;
            Assert.Equal(1f, t.GetPixel((int)(info.UvBottomLeft.X * t.Width) + 2, (int)(info.UvBottomLeft.Y * t.Height) + 2).A);
        }
        Assert.Same(font.Texture, font.Material.MainTexture);
    }

    [Fact]
    public void FullAtlasAtItsLargestStartsOverWithTheRequest()
    {
        var face = new BoxFontFace();
        // Each box is 9 x 14. The first ten glyphs outgrow 32 x 32 and force 64 x 64. Twenty more
        // would make 30, above the 24 that fit, so the atlas drops the old glyphs and keeps the
        // new request alone.
        var atlas = new FontAtlas(k => face.Rasterize(k.Codepoint, k.PixelSize), "small", initialSize: 32, maxSize: 64);
        var first = Enumerable.Range('a', 10).Select(c => new GlyphKey(c, 20, false)).ToHashSet();
        // Six of these fit 32 x 32, twenty-four fit 64 x 64.
        Assert.True(atlas.Request(first));
        Assert.Equal(64, atlas.Texture.Width);
        Assert.All(first, k => Assert.True(atlas.TryGet(k, out _)));
        var second = Enumerable.Range('A', 20).Select(c => new GlyphKey(c, 20, false)).ToHashSet();
        Assert.True(atlas.Request(second));
        Assert.Equal(64, atlas.Texture.Width);
        Assert.All(second, k => Assert.True(atlas.TryGet(k, out _)));
        Assert.False(atlas.TryGet(first.First(), out _));
        Assert.True(atlas.Version > 0);
    }
}
