/*
 * Checks a whole rendered frame by reading what the recording backend received. RenderPipeline
 * makes one pass for each camera in depth order, and in each pass it culls the renderers, sorts
 * them and submits their vertices in pixels. The tests set up objects, call Render and then
 * compare passes, draws, colours and visibility flags. The last tests cover the frame itself:
 * hooking into Runtime.Frame, and the pairing of BeginFrame with EndFrame. All of them go through
 * the static RenderPipeline, so each one takes a RenderTestScene to set and restore its backend.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class RenderPipelineTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    /// <summary>
    /// Color.Gray has channels of 0.5, and 0.5 * 255 = 127.5 rounds up to 128.
    /// </summary>
    private static readonly Color32 Grey = new(128, 128, 128, 255);

    [Fact]
    public void Cameras_draw_by_depth_then_sorting_order_then_hierarchy_order()
    {
        using var scene = new RenderTestScene();
        Camera front = scene.AddCamera("Front", depth: 1f);
        // The differing clear flags are what tells the two passes apart below. Front is also added
        // first, so creation order alone would give the wrong result.
        front.ClearFlags = CameraClearFlags.Depth;
        Camera back = scene.AddCamera("Back", depth: -1f);
        SpriteRenderer parent = scene.AddSprite("Parent", Color.Red, sortingOrder: 1);
        // Parent and Child tie at sorting order 1, and the tie is settled by the hierarchy, where
        // a parent comes before its child. The full order is -3 grey, 0 blue, 1 red, 1 green.
        scene.AddSprite("Child", Color.Green, sortingOrder: 1, parent: parent.Transform);
        scene.AddSprite("Later", Color.Blue, sortingOrder: 0);
        scene.AddSprite("Last", Color.Gray, sortingOrder: -3);

        scene.Render();

        Assert.Equal(new[] { back.ClearFlags, front.ClearFlags }, scene.Backend.Passes.Select(p => p.Pass.ClearFlags));
        Assert.Equal([Grey, Blue, Red, Green], scene.DrawColors(0));
        Assert.Equal([Grey, Blue, Red, Green], scene.DrawColors(1));
    }

    [Fact]
    public void Culling_skips_masked_layers_objects_out_of_view_and_inactive_or_disabled_renderers()
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera();
        // The mask has every layer bit set except bit 8, the layer that the hidden sprite is moved
        // to.
        camera.CullingMask = ~(1 << 8);
        SpriteRenderer shown = scene.AddSprite("Shown", Color.Red);
        SpriteRenderer hidden = scene.AddSprite("Hidden", Color.Green);
        hidden.SceneObject.Layer = 8;
        // The view reaches x = 5 * 16 / 9, about 8.89. This sprite is one unit wide and starts at
        // 9.0, just outside, while the one at 9.3 starts at 8.8 and still shows a sliver.
        SpriteRenderer aside = scene.AddSprite("Aside", Color.Blue, new Vector3(9.5f, 0f, 0f));
        // The camera stands at z = -10 and looks towards +z, so z = -20 is behind it although x
        // and y are in view.
        SpriteRenderer behind = scene.AddSprite("Behind", Color.Blue, new Vector3(0f, 0f, -20f));
        SpriteRenderer disabled = scene.AddSprite("Disabled", Color.Blue);
        disabled.Enabled = false;
        SpriteRenderer inactive = scene.AddSprite("Inactive", Color.Blue);
        inactive.SceneObject.SetActive(false);
        SpriteRenderer edge = scene.AddSprite("Edge", Color.Gray, new Vector3(9.3f, 0f, 0f));

        scene.Render();

        Assert.Equal([Red, Grey], scene.DrawColors());
        Assert.True(shown.IsVisible);
        Assert.True(edge.IsVisible);
        Assert.All([hidden, aside, behind, disabled, inactive], r => Assert.False(r.IsVisible));
    }

    [Fact]
    public void Visibility_follows_the_last_rendered_frame()
    {
        using var scene = new RenderTestScene();
        scene.AddCamera();
        SpriteRenderer sprite = scene.AddSprite("Sprite", Color.Red);
        // A renderer that has not been through a frame yet counts as not visible, even when it
        // stands in front of the camera.
        Assert.False(sprite.IsVisible);

        scene.Render();
        Assert.True(sprite.IsVisible);

        sprite.Transform.Position = new Vector3(50f, 0f, 0f);
        // The flag is worked out during rendering, so the move needs another frame before it is
        // read.
        scene.Render();
        Assert.False(sprite.IsVisible);
    }

    [Fact]
    public void A_sprite_quad_lands_on_its_pixels_with_its_texture_rectangle()
    {
        using var scene = new RenderTestScene();
        scene.AddCamera();
        var texture = new Texture2D(8, 4);
        var sceneObject = new SceneObject("Sprite");
        sceneObject.Transform.Position = new Vector3(1f, 1f, 0f);
        var renderer = sceneObject.AddComponent<SpriteRenderer>();
        // Right half of the texture, pivot at its bottom-left, 4 pixels per unit: one unit square.
        renderer.Sprite = Sprite.Create(texture, new Rect(4, 0, 4, 4), Vector2.Zero, 4f);
        renderer.Color = new Color(1f, 1f, 1f, 0.5f);

        scene.Render();

        NullRenderBackend.DrawRecord draw = Assert.Single(scene.Backend.Passes[0].Draws);
        Assert.Same(texture, draw.Texture);
        // One unit is 72 pixels, so x runs from 640 + 72 = 712 to 784 and y from 360 + 72 = 432 to
        // 504. The corners go round from the bottom left: bottom right, top right, top left.
        Assert.Equal([712f, 784f, 784f, 712f], draw.Vertices.Select(v => MathF.Round(v.Position.X, 3)));
        Assert.Equal([432f, 432f, 504f, 504f], draw.Vertices.Select(v => MathF.Round(v.Position.Y, 3)));
        // The rectangle starts at pixel 4 of 8, which is u = 0.5, and uses the full height of 4
        // for v.
        Assert.Equal([0.5f, 1f, 1f, 0.5f], draw.Vertices.Select(v => v.Uv.X));
        Assert.Equal([0f, 0f, 1f, 1f], draw.Vertices.Select(v => v.Uv.Y));
        Assert.All(draw.Vertices, v => Assert.Equal(new Color32(255, 255, 255, 128), v.Color));
        // Two triangles share the diagonal from corner 0 to corner 2.
        Assert.Equal([0, 1, 2, 0, 2, 3], draw.Indices);
    }

    [Fact]
    public void A_mesh_draws_its_triangles_tinted_by_its_material()
    {
        using var scene = new RenderTestScene();
        scene.AddCamera();
        var sceneObject = new SceneObject("Mesh");
        sceneObject.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)],
        };
        // Vertices are already set at this point, as the arrays below must match their count.
        mesh.Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        mesh.Colors = [Color.White, Color.Red, new Color(1f, 1f, 1f, 0f)];
        mesh.Triangles = [0, 2, 1];
        sceneObject.AddComponent<MeshFilter>().Mesh = mesh;
        var texture = RenderTestScene.WhiteTexture();
        var material = new Material(Shader.Find(Shader.SpritesDefault)) { Color = new Color(0f, 1f, 1f, 1f), MainTexture = texture };
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.SortingOrder = 2;

        scene.Render();

        NullRenderBackend.DrawRecord draw = Assert.Single(scene.Backend.Passes[0].Draws);
        Assert.Same(texture, draw.Texture);
        Assert.Equal([0, 2, 1], draw.Indices);
        // The scale of 2 turns one unit into 144 pixels: 640 + 144 = 784 and 360 + 144 = 504.
        // Vertices keep their own order, and only the indices carry the 0, 2, 1 winding.
        Assert.Equal([new Vector2(640f, 360f), new Vector2(784f, 360f), new Vector2(640f, 504f)], draw.Vertices.Select(v => v.Position));
        // Each vertex colour is multiplied by the tint (0, 1, 1, 1) channel by channel: red loses
        // its only channel and turns black, and the clear white keeps its alpha of 0.
        Assert.Equal([new Color32(0, 255, 255, 255), new Color32(0, 0, 0, 255), new Color32(0, 255, 255, 0)], draw.Vertices.Select(v => v.Color));
        Assert.Equal(new Vector3(1f, 1f, 0f), renderer.Bounds.Center);
        Assert.Equal(new Vector3(2f, 2f, 0f), renderer.Bounds.Size);
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_and_never_samples_it()
    {
        using var scene = new RenderTestScene();
        var target = new RenderTexture(64, 32, 0) { Name = "Target" };
        Camera camera = scene.AddCamera();
        camera.TargetTexture = target;
        camera.BackgroundColor = Color.Green;
        var sceneObject = new SceneObject("Mesh");
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 1, 2];
        sceneObject.AddComponent<MeshFilter>().Mesh = mesh;
        // The mesh is textured with the very target it is drawn into. Reading and writing one
        // texture in the same pass is undefined on a GPU, so the draw must go out with no texture.
        sceneObject.AddComponent<MeshRenderer>().Material = new Material(Shader.Find("Unlit/Texture")) { MainTexture = target };

        scene.Render();

        NullRenderBackend.PassRecord pass = Assert.Single(scene.Backend.Passes);
        Assert.Same(target, pass.Pass.Target);
        Assert.Equal(new Rect(0, 0, 64, 32), pass.Pass.PixelRect);
        Assert.Equal(Color.Green, pass.Pass.Background);
        Assert.Null(Assert.Single(pass.Draws).Texture);
        Assert.True(target.IsCreated);

        EngineObject.DestroyImmediate(target);
        Assert.False(target.IsCreated);
        // The variable still holds the object; the == operator of engine objects reports a
        // destroyed one as null. Assert.Null would look at the bare reference and fail.
        Assert.True(target == null);
    }

    [Fact]
    public void Attached_to_the_frame_loop_each_frame_draws_cameras_then_the_gui_pass_labels()
    {
        using var scene = new RenderTestScene();
        RenderPipeline.AttachToFrameLoop();
        try
        {
            scene.AddCamera();
            scene.AddSprite("Sprite", Color.Red);
            new SceneObject("Gui").AddComponent<LabelDrawer>();
            // The count is read just before the frame, so the check is for exactly one more,
            // whatever came earlier.
            int frames = scene.Backend.FrameCount;

            Runtime.Frame();

            Assert.Equal(frames + 1, scene.Backend.FrameCount);
            Assert.Equal([Red], scene.DrawColors());
            Assert.Equal("hello", Assert.Single(scene.Backend.Labels).Text);
        }
        finally
        {
            // The hook is static, so it is removed even when an assertion fails, and before the
            // scene is disposed.
            RenderPipeline.DetachFromFrameLoop();
        }
    }

    [Fact]
    public void A_frame_left_open_is_finished_by_the_next_one()
    {
        using var scene = new RenderTestScene();
        int frames = scene.Backend.FrameCount;

        RenderPipeline.BeginFrame();
        // The second BeginFrame closes the open frame and starts another, which EndFrame then
        // closes. That makes two frames and leaves none open, so a further EndFrame throws.
        RenderPipeline.BeginFrame();
        RenderPipeline.EndFrame();

        Assert.Equal(frames + 2, scene.Backend.FrameCount);
        Assert.Throws<InvalidOperationException>(() => RenderPipeline.EndFrame());
    }

    private sealed class LabelDrawer : ScriptBehaviour
    {
        /// <summary>
        /// The label is issued from the GUI callback, so it reaches the backend only if the frame
        /// loop runs that callback before the labels are drawn.
        /// </summary>
        protected internal override void OnGUI() => Gui.Label(new Rect(0, 0, 100, 20), "hello");
    }
}
