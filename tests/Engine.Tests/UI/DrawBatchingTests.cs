/*
 * Renders whole frames into a NullRenderBackend that records them, and checks how neighbouring
 * elements are joined into draws. Add places 10 × 10 images under the root in the order they are
 * to be drawn, and Draws renders one frame and hands back its records. A run of elements on one
 * texture becomes one record, and a change of texture starts another, so the painting order is
 * kept.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>UI elements next to each other in drawing order that sample one texture go to the backend as one draw.</summary>
public sealed class DrawBatchingTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly NullRenderBackend _backend = new(1280, 720);

    /// <summary>
    /// The backend is static, so whatever renders after this test would use it too; Dispose
    /// therefore puts another one in its place.
    /// </summary>
    public DrawBatchingTests() => RenderPipeline.Backend = _backend;

    public void Dispose()
    {
        RenderPipeline.Backend = new NullRenderBackend();
        _ui.Dispose();
    }

    private static Sprite SpriteOf(Color32 colour)
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixels32([colour]);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
    }

    private Image Add(string name, float x, Sprite? sprite = null, Color? colour = null)
    {
        var image = UiFixture.Add<Image>(_ui.Root, name, new Vector2(x, 0), new Vector2(10, 10));
        if (sprite is not null) image.Sprite = sprite;
        if (colour is { } c) image.Color = c;
        return image;
    }

    /// <summary>
    /// Expects exactly one pass. That holds on a second call as well, so the recorded passes cover
    /// the latest frame alone.
    /// </summary>
    private List<NullRenderBackend.DrawRecord> Draws()
    {
        RenderPipeline.Render();
        return Assert.Single(_backend.Passes).Draws;
    }

    [Fact]
    public void Neighbours_on_one_texture_share_a_draw_in_drawing_order()
    {
        Add("red", 0, colour: Color.Red);
        Add("green", 20, colour: Color.Green);
        Add("blue", 40, colour: Color.Blue);

        var draw = Assert.Single(Draws());
        Assert.Null(draw.Texture);
        Assert.Equal(3 * 6, draw.Indices.Length);
        // Looks up the colour behind each index and takes 6 at a time, two triangles per quad.
        // Single throws if one quad mixes colours, and the order of the chunks is the painting
        // order.
        var colours = draw.Indices.Select(i => draw.Vertices[i].Color).Chunk(6).Select(c => c.Distinct().Single()).ToArray();
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255)], colours);
    }

    [Fact]
    public void A_different_texture_between_them_splits_the_run_and_keeps_the_order()
    {
        var other = SpriteOf(new Color32(1, 2, 3, 255));
        Add("a", 0);
        Add("b", 20);
        Add("c", 40, sprite: other);
        Add("d", 60);

        var draws = Draws();
        // Images without a sprite draw with a null texture. "d" cannot join "a" and "b", since it
        // would then be painted before "c".
        Assert.Equal([null, other.Texture, null], draws.Select(d => d.Texture));
        Assert.Equal([12, 6, 6], draws.Select(d => d.Indices.Length));
        Assert.All(draws, d => Assert.All(d.Indices, i => Assert.InRange(i, 0, d.Vertices.Length - 1)));
        // The left edges are 640 + 40 − 5 = 675 and 640 + 60 − 5 = 695, which shows that each
        // record holds its own element's vertices and none from further left.
        Assert.Equal(675f, draws[1].Vertices.Min(v => v.Position.X), 2);
        Assert.Equal(695f, draws[2].Vertices.Min(v => v.Position.X), 2);
    }

    [Fact]
    public void An_element_that_draws_nothing_does_not_split_the_run()
    {
        Add("a", 0);
        // With zero alpha it yields no geometry, so "a" and "b" still meet in one run of 2 × 6
        // indices.
        Add("hidden", 20).GetComponent<CanvasRenderer>()!.Alpha = 0f;
        Add("b", 40);

        Assert.Equal(12, Assert.Single(Draws()).Indices.Length);
    }

    [Fact]
    public void The_same_frame_drawn_again_hands_over_the_same_draws()
    {
        Add("a", 0, sprite: SpriteOf(new Color32(9, 9, 9, 255)));
        Add("b", 20);
        // Copies the arrays before the second render, so the comparison stays meaningful even if
        // the backend reuses its storage.
        var first = Draws().Select(d => (d.Texture, d.Vertices.ToArray(), d.Indices.ToArray())).ToList();
        var second = Draws().Select(d => (d.Texture, d.Vertices.ToArray(), d.Indices.ToArray())).ToList();

        Assert.Equal(2, first.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Same(first[i].Texture, second[i].Texture);
            Assert.Equal(first[i].Item2, second[i].Item2);
            Assert.Equal(first[i].Item3, second[i].Item3);
        }
    }
}
