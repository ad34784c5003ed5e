/*
 * Checks what a UI graphic hands to the renderer: its vertices, its texture and how often its mesh
 * is rebuilt. The tests place images under the fixture's root canvas, and most pass them through
 * Draw, which asks the CanvasRenderer for geometry as the camera would see it. The radial fill
 * test skips that path and reads the image's own mesh after an explicit Rebuild.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawingTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds one graphic's geometry into a fresh buffer, so the vertices returned belong to that
    /// graphic alone. The graphic must have a CanvasRenderer.
    /// </summary>
    private static (Texture? Texture, GeometryBuffer Geometry) Draw(Graphic g, Camera camera)
    {
        var buffer = new GeometryBuffer();
        var texture = g.GetComponent<CanvasRenderer>()!.BuildGeometry(camera.WorldToPixels(camera.PixelRect), buffer);
        return (texture, buffer);
    }

    [Fact]
    public void UnchangedGraphicsRebuildNothing()
    {
        var images = Enumerable.Range(0, 10).Select(i => UiFixture.Add<Image>(_ui.Root, "i" + i, new Vector2(i * 20, 0), new Vector2(10, 10))).ToArray();
        foreach (var img in images) Draw(img, _ui.Camera);
        // The first pass builds the initial meshes. The counter is static, so only differences
        // from this reading mean anything.
        long before = Graphic.MeshRebuildCount;
        foreach (var img in images) Draw(img, _ui.Camera);
        Assert.Equal(before, Graphic.MeshRebuildCount);
        images[3].Color = Color.Red;
        images[4].RectTransform!.SizeDelta = new Vector2(30, 30);
        foreach (var img in images) Draw(img, _ui.Camera);
        // One colour change and one size change give two rebuilds; the other eight images keep
        // their meshes.
        Assert.Equal(before + 2, Graphic.MeshRebuildCount);
    }

    [Fact]
    public void CanvasGroupAlphaAndRectMaskShapeTheVertices()
    {
        var viewport = UiFixture.Add<RectMask2D>(_ui.Root, "viewport", Vector2.Zero, new Vector2(100, 100));
        viewport.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Add<Image>(viewport.RectTransform!, "inner", new Vector2(50, 0), new Vector2(100, 100));
        var (_, geometry) = Draw(inner, _ui.Camera);
        var xs = geometry.Vertices.ToArray().Select(v => v.Position.X).ToArray();
        // The image spans 640..740 on screen; the viewport ends at 690.
        Assert.Equal(640f, xs.Min(), 2);
        Assert.Equal(690f, xs.Max(), 2);
        // Half of 255 is 127.5, which rounds to 128. The group sits on the parent, so its alpha
        // has to reach the child's vertices.
        Assert.All(geometry.Vertices.ToArray(), v => Assert.Equal(128, v.Color.A));
    }

    /// <summary>
    /// Expected colours for the source pixel (200, 40, 40). Dark halves each channel. Gray is the
    /// usual luminance weighting: 0.299 * 200 + 0.587 * 40 + 0.114 * 40 = 87.84, so 88.
    /// </summary>
    [Theory]
    [InlineData(UIEffect.None, 200, 40, 40)]
    [InlineData(UIEffect.Dark, 100, 20, 20)]
    [InlineData(UIEffect.Gray, 88, 88, 88)]
    [InlineData(UIEffect.Light, 216, 104, 104)]
    public void ButtonShaderTypeChangesTheDrawnTexture(int effect, byte r, byte g, byte b)
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixels32(new[] { new Color32(200, 40, 40, 255) });
        texture.Apply();
        var image = UiFixture.Add<Image>(_ui.Root, "button", Vector2.Zero, new Vector2(10, 10));
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var material = new Material(Shader.Find(UIEffect.ShaderName));
        material.SetInt(UIEffect.TypeProperty, effect);
        image.Material = material;
        var drawn = Assert.IsType<Texture2D>(Draw(image, _ui.Camera).Texture);
        Assert.Equal(new Color32(r, g, b, 255), drawn.GetPixels32()[0]);
        // Without an effect the sprite's own texture object must come back, not an equal copy.
        Assert.Equal(effect == UIEffect.None, ReferenceEquals(drawn, texture));
    }

    [Fact]
    public void RadialFillCoversTheSweptShareOfTheRectangle()
    {
        var image = UiFixture.Add<Image>(_ui.Root, "radial", Vector2.Zero, new Vector2(100, 100));
        image.ImageType = Image.Type.Filled;
        image.Method = Image.FillMethod.Radial360;
        // Swept angle and covered area agree here because the rectangle is square and the sweeps
        // are multiples of 45 degrees: an eighth is a triangle of 50 * 50 / 2 = 1250.
        foreach (var (amount, area) in new[] { (1f, 10000f), (0.5f, 5000f), (0.25f, 2500f), (0.125f, 1250f) })
        {
            image.FillAmount = amount;
            image.Rebuild();
            var v = image.MeshVertices;
            var idx = image.MeshIndices;
            float total = 0;
            for (int t = 0; t < idx.Count; t += 3)
            {
                var a = v[idx[t]].Position; var b = v[idx[t + 1]].Position; var c = v[idx[t + 2]].Position;
                // Half the cross product of two edges is the triangle's area; Abs makes the
                // winding order irrelevant.
                total += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            }
            Assert.Equal(area, total, 1);
        }
    }
}
