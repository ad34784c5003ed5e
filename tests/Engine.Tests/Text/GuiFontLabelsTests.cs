/*
 * Checks that GUI labels are measured and drawn as textured quads in one pass of a render backend
 * that records its draws.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Text;

public sealed class GuiFontLabelsTests
{
    [Fact]
    public void LabelsAreGlyphQuadsFromTheAtlasInScreenPixels()
    {
        var font = Font.CreateBoxFont();
        var backend = new NullRenderBackend(200, 100);
        backend.BeginFrame();
        Assert.Equal(new Vector2(15, 20), GuiFontLabels.Measure(font, "a b\nc", 10));
        GuiFontLabels.Draw(backend, font, "a b", new Vector2(20, 30), 10, new Color32(1, 2, 3, 255));
        var draw = Assert.Single(Assert.Single(backend.Passes).Draws);
        Assert.Same(font.Texture, draw.Texture);
        // Two glyphs; the space draws nothing. The first box's top-left: 30 pixels below the top is y 70, glyph top 1 lower.
        Assert.Equal(8, draw.Vertices.Length);
        Assert.Equal(12, draw.Indices.Length);
        Assert.Equal(new Vector2(20, 69), draw.Vertices[0].Position);
        // Vertex 7 is the bottom-left corner of 'b': two advances of 5 right of x 20, on the
        // baseline 8 below y 70.
        Assert.Equal(new Vector2(30, 62), draw.Vertices[4 + 3].Position);
        Assert.All(draw.Vertices, v => Assert.Equal(new Color32(1, 2, 3, 255), v.Color));
        // Clearing would wipe what was drawn beneath the labels.
        Assert.Equal(CameraClearFlags.Nothing, backend.Passes[0].Pass.ClearFlags);
    }
}
