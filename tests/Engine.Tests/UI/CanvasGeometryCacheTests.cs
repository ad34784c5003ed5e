/*
 * Draws single UI elements through CanvasRenderer.BuildGeometry, changes one input and compares
 * the next draw with the earlier one. Most tests go through Drawn, which asks the camera for its
 * world-to-pixel matrix on every call, so a camera change reaches the renderer as a different
 * argument, while changes of colour, groups, masks and transforms have to be noticed without one.
 * The draw before a change matters: without it no geometry would exist yet that could go stale.
 * Expected positions are in pixels, with the root's x = 0 at pixel 640.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// An element whose drawn state stays the same hands over its kept pixel geometry; every change of what it is drawn
/// from (its own colour, tint, alpha, look, the groups, masks and transforms above, the camera) shows at once.
/// </summary>
public sealed class CanvasGeometryCacheTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds into a new buffer and returns a copy, so an earlier result can still be compared
    /// after further draws. The element must have a CanvasRenderer beside it.
    /// </summary>
    private ScreenVertex[] Drawn(Graphic g)
    {
        var buffer = new GeometryBuffer();
        g.GetComponent<CanvasRenderer>()!.BuildGeometry(_ui.Camera.WorldToPixels(_ui.Camera.PixelRect), buffer);
        return buffer.Vertices.ToArray();
    }

    /// <summary>
    /// Left edge in pixels. Min throws on an empty array, so a draw that yields nothing fails the
    /// test here.
    /// </summary>
    private static float MinX(ScreenVertex[] v) => v.Min(x => x.Position.X);

    [Fact]
    public void An_unchanged_element_draws_the_same_vertices_again()
    {
        var image = UiFixture.Add<Image>(_ui.Root, "image", new Vector2(10, 20), new Vector2(30, 40));
        var first = Drawn(image);
        // Without this check two empty draws would pass as equal.
        Assert.NotEmpty(first);
        Assert.Equal(first, Drawn(image));
    }

    [Fact]
    public void Colour_tint_and_alpha_changes_show_in_the_next_draw()
    {
        var image = UiFixture.Add<Image>(_ui.Root, "image", Vector2.Zero, new Vector2(10, 10));
        var renderer = image.GetComponent<CanvasRenderer>()!;
        Assert.All(Drawn(image), v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));

        image.Color = Color.Red;
        Assert.All(Drawn(image), v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        // The tint is multiplied into the element's colour: red stays 255 and alpha becomes 0.5 ×
        // 255 = 127.5, rounded to 128.
        renderer.Tint = new Color(1f, 1f, 1f, 0.5f);
        Assert.All(Drawn(image), v => Assert.Equal(new Color32(255, 0, 0, 128), v.Color));
        // The renderer's alpha multiplies on top of the tint: 0.5 × 0.5 × 255 = 63.75, rounded to
        // 64.
        renderer.Alpha = 0.5f;
        Assert.All(Drawn(image), v => Assert.Equal(64, v.Color.A));
        // At zero alpha no vertices are emitted at all, rather than fully transparent ones.
        renderer.Alpha = 0f;
        Assert.Empty(Drawn(image));
    }

    [Fact]
    public void A_moved_parent_or_resized_element_moves_its_vertices()
    {
        var panel = UiFixture.Add<RectTransform>(_ui.Root, "panel", Vector2.Zero, new Vector2(200, 200));
        var image = UiFixture.Add<Image>(panel, "image", Vector2.Zero, new Vector2(10, 10));
        float before = MinX(Drawn(image));

        panel.AnchoredPosition = new Vector2(100, 0);
        Assert.Equal(before + 100, MinX(Drawn(image)), 3);
        // The image sits at the panel's centre, so doubling the scale grows its half width from 5
        // to 10 pixels and puts the left edge 5 further left.
        panel.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(before + 100 - 5, MinX(Drawn(image)), 3);
    }

    [Fact]
    public void Groups_above_are_counted_when_their_alpha_or_enabled_state_changes()
    {
        var panel = UiFixture.Add<RectTransform>(_ui.Root, "panel", Vector2.Zero, new Vector2(200, 200));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var image = UiFixture.Add<Image>(panel, "image", Vector2.Zero, new Vector2(10, 10));
        Assert.All(Drawn(image), v => Assert.Equal(255, v.Color.A));

        group.Alpha = 0.5f;
        Assert.All(Drawn(image), v => Assert.Equal(128, v.Color.A));
        // A disabled group drops out of the product, although its Alpha is still 0.5.
        group.Enabled = false;
        Assert.All(Drawn(image), v => Assert.Equal(255, v.Color.A));
        group.Enabled = true;
        // This group joins the hierarchy after the image was drawn and must be counted as well:
        // 0.5 × 0.5 × 255 rounds to 64.
        var outer = _ui.Root.SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        Assert.All(Drawn(image), v => Assert.Equal(64, v.Color.A));
        // The inner group now ends the walk upwards, so the outer 0.5 no longer counts and the
        // result is 128 again.
        group.IgnoreParentGroups = true;
        Assert.All(Drawn(image), v => Assert.Equal(128, v.Color.A));
    }

    [Fact]
    public void A_mask_switched_on_or_off_above_clips_or_frees_the_element()
    {
        var viewport = UiFixture.Add<RectMask2D>(_ui.Root, "viewport", Vector2.Zero, new Vector2(100, 100));
        // The image spans 640 to 740 and the mask 590 to 690, so the right half of the image is
        // cut off. The cut is made in the vertices themselves, which is why the largest x shows
        // it.
        var image = UiFixture.Add<Image>(viewport.RectTransform!, "image", new Vector2(50, 0), new Vector2(100, 100));
        Assert.Equal(690f, Drawn(image).Max(v => v.Position.X), 2);

        viewport.Enabled = false;
        Assert.Equal(740f, Drawn(image).Max(v => v.Position.X), 2);
        viewport.Enabled = true;
        Assert.Equal(690f, Drawn(image).Max(v => v.Position.X), 2);
        // Half of 160 is 80, so the mask's right edge moves to 640 + 80 = 720, still short of the
        // image's edge at 740.
        viewport.RectTransform!.SizeDelta = new Vector2(160, 100);
        Assert.Equal(720f, Drawn(image).Max(v => v.Position.X), 2);
    }

    [Fact]
    public void A_camera_that_moves_moves_what_it_draws()
    {
        var image = UiFixture.Add<Image>(_ui.Root, "image", Vector2.Zero, new Vector2(10, 10));
        float before = MinX(Drawn(image));
        _ui.Camera.OrthographicSize = 720;
        Assert.NotEqual(before, MinX(Drawn(image)));
    }

    [Fact]
    public void A_look_set_on_the_shared_material_after_drawing_changes_the_drawn_texture()
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixels32([new Color32(200, 40, 40, 255)]);
        texture.Apply();
        var image = UiFixture.Add<Image>(_ui.Root, "button", Vector2.Zero, new Vector2(10, 10));
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var material = new Material(Shader.Find(UIEffect.ShaderName));
        image.Material = material;
        var renderer = image.GetComponent<CanvasRenderer>()!;
        var matrix = _ui.Camera.WorldToPixels(_ui.Camera.PixelRect);
        // BuildGeometry returns the texture to sample, which is the sprite's own as long as the
        // material sets no look.
        Assert.Same(texture, renderer.BuildGeometry(matrix, new GeometryBuffer()));

        // Only the material is touched; neither the image nor its renderer is told, so the change
        // has to be found at the next draw.
        material.SetInt(UIEffect.TypeProperty, UIEffect.Gray);
        var drawn = Assert.IsType<Texture2D>(renderer.BuildGeometry(matrix, new GeometryBuffer()));
        // Luma weights 0.299, 0.587 and 0.114 give 59.8 + 23.48 + 4.56 = 87.84 for (200, 40, 40),
        // which rounds to 88.
        Assert.Equal(new Color32(88, 88, 88, 255), drawn.GetPixels32()[0]);
    }

    [Fact]
    public void Kept_geometry_appended_after_other_geometry_counts_its_indices_from_its_own_vertices()
    {
        var a = UiFixture.Add<Image>(_ui.Root, "a", Vector2.Zero, new Vector2(10, 10));
        var b = UiFixture.Add<Image>(_ui.Root, "b", new Vector2(50, 0), new Vector2(10, 10));
        var matrix = _ui.Camera.WorldToPixels(_ui.Camera.PixelRect);
        // Drawing b alone first gives the reference and also builds its geometry, so the second
        // draw of b starts from an element already drawn once.
        var alone = new GeometryBuffer();
        b.GetComponent<CanvasRenderer>()!.BuildGeometry(matrix, alone);

        var buffer = new GeometryBuffer();
        a.GetComponent<CanvasRenderer>()!.BuildGeometry(matrix, buffer);
        int offset = buffer.VertexCount, firstIndex = buffer.IndexCount;
        b.GetComponent<CanvasRenderer>()!.BuildGeometry(matrix, buffer);

        // If a left 4 vertices in the buffer, index 0 of b must arrive as 4; otherwise b's
        // triangles would point at the vertices of a.
        Assert.Equal(alone.Indices.ToArray().Select(i => i + offset), buffer.Indices[firstIndex..].ToArray());
        Assert.Equal(alone.Vertices.ToArray(), buffer.Vertices[offset..].ToArray());
    }

    [Fact]
    public void A_clone_keeps_geometry_of_its_own()
    {
        var image = UiFixture.Add<Image>(_ui.Root, "image", Vector2.Zero, new Vector2(10, 10));
        var first = Drawn(image);
        // Cloned after the original was drawn, so geometry shared between the two would show up as
        // one's position in the other's draw.
        var clone = ((SceneObject)EngineObject.Instantiate(image.SceneObject, _ui.Root)).GetComponent<Image>()!;
        clone.RectTransform!.AnchoredPosition = new Vector2(100, 0);

        Assert.Equal(MinX(first) + 100, MinX(Drawn(clone)), 3);
        // The original is drawn between two draws of the clone, so either one overwriting the
        // other's geometry would be seen.
        Assert.Equal(first, Drawn(image));
        Assert.Equal(MinX(first) + 100, MinX(Drawn(clone)), 3);
    }

    [Fact]
    public void A_clone_rebuilds_a_mesh_of_its_own()
    {
        var image = UiFixture.Add<Image>(_ui.Root, "image", Vector2.Zero, new Vector2(10, 10));
        image.Rebuild();
        // Copied, because the later comparisons need the state from before the next rebuilds.
        var mesh = image.MeshVertices.ToArray();
        var clone = ((SceneObject)EngineObject.Instantiate(image.SceneObject, _ui.Root)).GetComponent<Image>()!;
        Assert.Equal(mesh, clone.MeshVertices);

        clone.Color = new Color(1, 0, 0, 1);
        clone.Rebuild();
        Assert.All(clone.MeshVertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        Assert.Equal(mesh, image.MeshVertices);
        // Makes the original rebuild although nothing changed; with shared storage this would turn
        // the clone's red vertices back.
        image.SetVerticesDirty();
        image.Rebuild();
        Assert.Equal(mesh, image.MeshVertices);
        Assert.All(clone.MeshVertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
    }
}
