/*
 * Checks the UI Text component and the world-space TextMesh on a font of plain boxes, whose glyph
 * sizes make positions exact. Add puts a text of size 10 under the fixture's canvas; a test then
 * calls Rebuild itself, or steps the runtime, and reads the mesh, the preferred sizes or the dirty
 * flag. At size 10 a Latin letter advances 5 and a line is 10 tall. One test uses the default CJK
 * font instead and is skipped where that is not installed.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Engine.UI;
using UiText = Engine.UI.Text;

namespace Engine.Tests.Text;

public sealed class TextComponentTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Font _font = Font.CreateBoxFont();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Returns the text without rebuilding it, so a test that reads vertices has to call Rebuild
    /// first.
    /// </summary>
    private UiText Add(string content, Vector2 size)
    {
        var text = UiFixture.Add<UiText>(_ui.Root, "text", Vector2.Zero, size);
        text.Font = _font;
        text.FontSize = 10;
        text.text = content;
        return text;
    }

    [Fact]
    public void MeshHoldsAQuadPerCharacterWithoutTheTrailingOne()
    {
        var text = Add("a<b>b</b>", new Vector2(100, 40));
        Assert.True(text.Rebuild());
        // The string has 9 characters, markup included, and each keeps a quad. The generator adds
        // a tenth, empty quad at the end, which the component leaves out of its mesh.
        Assert.Equal(4 * 9, text.MeshVertices.Count);
        Assert.Equal(4 * 10, text.CachedTextGenerator.VertexCount);
        Assert.Same(_font.Texture, text.MainTexture);
        // Upper-left in a 100 x 40 rectangle centred on its pivot: the first glyph starts at the left edge, its top 7 above the baseline 8 below the top.
        var first = text.MeshVertices[0].Position;
        Assert.Equal(new Vector3(-50, 19, 0), first);
    }

    [Fact]
    public void Outside_text_past_the_limit_is_cut_so_its_markup_cannot_take_unbounded_memory()
    {
        // This is 300,000 characters of openers, one letter and 400,000 of closers, far more
        // markup than visible text.
        string nested = string.Concat(Enumerable.Repeat("<b>", 100_000)) + "x" + string.Concat(Enumerable.Repeat("</b>", 100_000));
        var text = Add("", new Vector2(400, 40));

        text.text = nested;
        // The counter is read after the assignment, so only the rebuild is held to the 64 MiB
        // bound, not the building of the test string.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(text.Rebuild());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(TextLimit.MaxLength, text.text.Length);
        Assert.Equal(nested[..TextLimit.MaxLength], text.text);
        Assert.InRange(allocated, 0, 64L << 20);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        var text = Add("", new Vector2(100, 40));
        // The emoji takes two chars, and the limit falls between them. Cutting at the limit would
        // leave a lone high surrogate, so the whole pair goes and the text ends one char short of
        // the limit.
        text.text = new string('a', TextLimit.MaxLength - 1) + "\U0001F600" + "tail";
        Assert.Equal(TextLimit.MaxLength - 1, text.text.Length);
        Assert.False(char.IsHighSurrogate(text.text[^1]));
    }

    [Fact]
    public void PositionsAreDividedByPixelsPerUnit()
    {
        _ui.Canvas.ScaleFactor = 2;
        var text = Add("a", new Vector2(100, 40));
        Assert.Equal(2f, text.PixelsPerUnit);
        text.Rebuild();
        var v = text.MeshVertices;
        // Rasterised at 20 pixels: a 9 x 14 box, drawn 4.5 x 7 canvas units.
        Assert.Equal(4.5f, v[1].Position.X - v[0].Position.X);
        Assert.Equal(7f, v[0].Position.Y - v[3].Position.Y);
    }

    [Fact]
    public void PreferredSizesFollowTheRectangleWidth()
    {
        var text = Add("aaa bbb ccc", new Vector2(30, 10));
        // Eleven characters of 5 make 55, because the preferred width ignores wrapping. The height
        // does follow the rectangle: at width 30 each word takes its own line, giving 3 x 10, and
        // at 200 one line is enough.
        Assert.Equal(55f, text.PreferredWidth);
        Assert.Equal(30f, text.PreferredHeight);
        text.RectTransform!.SizeDelta = new Vector2(200, 10);
        Assert.Equal(10f, text.PreferredHeight);
    }

    [Fact]
    public void ContentSizeFitterGrowsTheTextToItsWrappedHeight()
    {
        var text = Add("aaa bbb", new Vector2(30, 5));
        text.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(text.RectTransform!);
        // "aaa bbb" needs 35 units and has 30, so it wraps to two lines of 10.
        Assert.Equal(20f, text.RectTransform!.Rect.Height);
        text.text = "aaa bbb ccc";
        // No forced layout this time: changing the text must itself mark the layout, so that an
        // ordinary frame grows the rectangle to three lines.
        _ui.Runtime.Step(0.016f);
        Assert.Equal(30f, text.RectTransform.Rect.Height);
    }

    [Fact]
    public void SettingTheSameTextLeavesTheMeshAlone()
    {
        var text = Add("abc", new Vector2(100, 40));
        text.Rebuild();
        text.text = "abc";
        Assert.False(text.IsVerticesDirty);
        text.text = "abd";
        Assert.True(text.IsVerticesDirty);
        // Null is stored as the empty string, so readers of the property need no null check.
        text.text = null!;
        Assert.Equal("", text.text);
    }

    [Fact]
    public void AtlasRebuildMakesOtherTextsGenerateAgainButNotTheOneCausingIt()
    {
        var other = Add("a", new Vector2(100, 40));
        other.Rebuild();
        // Four hundred ideographs at size 40, with boxes of 39 x 28 pixels, are there to outgrow
        // the atlas while this text is being generated.
        var big = Add(new string(Enumerable.Range(0x4E00, 400).Select(c => (char)c).ToArray()), new Vector2(2000, 2000));
        big.FontSize = 40;
        int before = _font.Texture.Width;
        Assert.True(big.Rebuild());
        Assert.True(_font.Texture.Width > before);
        Assert.False(big.IsVerticesDirty);
        // Growing the atlas moves the UVs of glyphs already in it, so a mesh built earlier would
        // sample the wrong place until it is rebuilt. The text that caused the growth ends with
        // current UVs and must not stay dirty, or it would rebuild again without need.
        Assert.True(other.IsVerticesDirty);
        other.Rebuild();
        Assert.True(_font.GetCharacterInfo('a', out var info, 10));
        Assert.Equal(info.UvBottomLeft.X, other.MeshVertices[0].Uv0.X);
    }

    /// <summary>
    /// Changes the value on its way in and leaves storage to the base property, which shows that
    /// assignments go through the override.
    /// </summary>
    public sealed class ShoutingText : UiText
    {
        public override string text { get => base.text; set => base.text = value.ToUpperInvariant(); }
    }

    [Fact]
    public void TextPropertyCanBeOverridden()
    {
        var text = UiFixture.Add<ShoutingText>(_ui.Root, "shout", Vector2.Zero, new Vector2(100, 40));
        text.text = "abc";
        Assert.Equal("ABC", text.text);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1f)]
    public void AnchorPivots(TextAnchor anchor, float x, float y) =>
        Assert.Equal(new Vector2(x, y), UiText.GetTextAnchorPivot(anchor));

    [CjkFontFact]
    public void ChineseTextDrawsWithTheDefaultFont()
    {
        var text = UiFixture.Add<UiText>(_ui.Root, "cn", Vector2.Zero, new Vector2(400, 100));
        // No font was assigned here, so the component falls back to the shared default one.
        Assert.Same(Font.GetDefault(), text.Font);
        text.FontSize = 24;
        text.text = "你好，世界";
        text.Rebuild();
        var v = text.MeshVertices;
        Assert.Equal(4 * 5, v.Count);
        Assert.True(v[1].Position.X - v[0].Position.X > 10, "the first ideograph has a real box");
        Assert.True(text.Font!.GetCharacterInfo('你', out _, 24));
    }

    [Fact]
    public void TextMeshBuildsAWorldMeshFromTheFontAtlas()
    {
        var o = new SceneObject("label");
        var mesh = o.AddComponent<TextMesh>();
        mesh.Font = _font;
        mesh.FontSize = 10;
        mesh.Text = "ab";
        mesh.Anchor = TextAnchor.MiddleCenter;
        // The mesh is read only after a frame, both here and after the later change of text.
        _ui.Runtime.Step(0.016f);
        var built = o.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(8, built.VertexCount);
        // Two glyphs give two quads: 4 vertices and 6 triangle indices for each.
        Assert.Equal(12, built.Triangles.Length);
        Assert.Same(_font.Texture, o.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        // Ten pixels to a world unit at character size 1: the 10-pixel line is one unit tall, centred.
        var b = built.Bounds;
        // "ab" advances 2 x 5 = 10 pixels, which is one unit, so centring puts its left edge at
        // -0.5.
        Assert.InRange(b.Min.X, -0.51f, -0.49f);
        mesh.Text = "abc";
        _ui.Runtime.Step(0.016f);
        Assert.Equal(12, o.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
    }
}
