/*
 * Checks the image step after a camera has drawn: components that implement IRenderImageHandler
 * get the picture as a source texture and write it on to a destination. With a handler present the
 * camera draws into a buffer first, and the last handler's destination is the camera's real
 * target, where null means the screen. BlitHandler notes each call and then copies source to
 * destination, so the tests can compare its Calls with the passes that the backend recorded.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class RenderImageTests
{
    [Fact]
    public void A_handler_gets_the_camera_picture_and_blits_it_into_the_viewport()
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera();
        // Half of 1280 x 720 starting at x = 0.5 is a 640 x 360 picture at pixel (640, 0).
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var handler = camera.SceneObject.AddComponent<BlitHandler>();
        scene.AddSprite("Sprite", Color.Red);

        scene.Render();

        (RenderTexture source, RenderTexture? destination) = Assert.Single(handler.Calls);
        Assert.Null(destination);
        Assert.Equal((640, 360), (source.Width, source.Height));
        NullRenderBackend.PassRecord drawn = scene.Backend.Passes[0];
        Assert.Same(source, drawn.Pass.Target);
        // The buffer is only as large as the viewport, so drawing into it starts at (0, 0); the
        // offset of 640 returns in the blit pass.
        Assert.Equal(new Rect(0, 0, 640, 360), drawn.Pass.PixelRect);
        Assert.Single(drawn.Draws);
        NullRenderBackend.PassRecord blit = scene.Backend.Passes[1];
        Assert.Null(blit.Pass.Target);
        Assert.Equal(new Rect(640, 0, 640, 360), blit.Pass.PixelRect);
        Assert.Same(source, Assert.Single(blit.Draws).Texture);
    }

    [Fact]
    public void Handlers_chain_and_the_last_one_writes_the_camera_target()
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera();
        var target = new RenderTexture(32, 16, 0);
        camera.TargetTexture = target;
        var first = camera.SceneObject.AddComponent<BlitHandler>();
        var second = camera.SceneObject.AddComponent<BlitHandler>();
        var disabled = camera.SceneObject.AddComponent<BlitHandler>();
        disabled.Enabled = false;

        scene.Render();

        (RenderTexture firstSource, RenderTexture? between) = Assert.Single(first.Calls);
        (RenderTexture secondSource, RenderTexture? last) = Assert.Single(second.Calls);
        Assert.Empty(disabled.Calls);
        Assert.NotNull(between);
        // A texture cannot be read while it is being written, so the step between two handlers
        // needs a second buffer.
        Assert.NotSame(firstSource, between);
        Assert.Same(between, secondSource);
        Assert.Same(target, last);
        Assert.Equal(new Rect(0, 0, 32, 16), scene.Backend.Passes[^1].Pass.PixelRect);
    }

    [Fact]
    public void Blit_outside_a_camera_covers_the_destination_or_the_screen()
    {
        using var scene = new RenderTestScene();
        var texture = RenderTestScene.WhiteTexture();
        var target = new RenderTexture(8, 4, 0);

        // Graphics.Blit is called here without RenderPipeline.Render, so the test opens the
        // backend's frame itself.
        scene.Backend.BeginFrame();
        Graphics.Blit(texture, target);
        Graphics.Blit(texture, null);

        Assert.Equal([new Rect(0, 0, 8, 4), new Rect(0, 0, 1280, 720)], scene.Backend.Passes.Select(p => p.Pass.PixelRect));
        Assert.Throws<ArgumentException>(() => Graphics.Blit(target, target));
    }

    [Fact]
    public void Destroying_the_camera_frees_its_image_buffers()
    {
        using var scene = new RenderTestScene();
        Camera camera = scene.AddCamera();
        var handler = camera.SceneObject.AddComponent<BlitHandler>();
        scene.Render();
        RenderTexture buffer = handler.Calls[0].Source;
        // The buffer outlives the render that made it and belongs to the camera, which must free
        // it when destroyed.
        Assert.True(buffer.IsCreated);

        EngineObject.DestroyImmediate(camera.SceneObject);

        Assert.True(buffer.IsDestroyed);
        Assert.False(buffer.IsCreated);
    }

    private sealed class BlitHandler : ScriptBehaviour, IRenderImageHandler
    {
        public List<(RenderTexture Source, RenderTexture? Destination)> Calls { get; } = [];

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add((source, destination));
            // A handler has to write its destination itself. Without this call there would be no
            // blit pass to the screen, and the next handler in a chain would receive nothing from
            // this one.
            Graphics.Blit(source, destination);
        }
    }
}
