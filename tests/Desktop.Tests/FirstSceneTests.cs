/*
 * Loads the registered first scene with a recording null backend in place of the current one,
 * steps two frames, and checks the draws and the single label that reached the backend.
 */
using Engine;

namespace Desktop.Tests;

public class FirstSceneTests
{
    [Fact]
    public void The_first_scene_draws_sprites_a_mesh_and_its_caption()
    {
        using var runtime = TestRuntime.Start();
        var backend = new NullRenderBackend(1280, 720);
        // The backend is static state, so the old one is kept here and put back in the finally
        // block even when an assertion fails.
        IRenderBackend previous = RenderPipeline.Backend;
        RenderPipeline.Backend = backend;
        RenderPipeline.AttachToFrameLoop();
        try
        {
            FirstScene.Register();
            SceneManager.LoadScene(FirstScene.Name);
            runtime.Steps(2);

            NullRenderBackend.PassRecord pass = Assert.Single(backend.Passes);
            Assert.Equal(5, pass.Draws.Count);
            Assert.Equal(4, pass.Draws.Count(d => d.Texture is Texture2D));
            Assert.True(pass.Draws.SelectMany(d => d.Vertices).Select(v => v.Color).Distinct().Count() > 4);
            Assert.Equal("Shell", Assert.Single(backend.Labels).Text);
        }
        finally
        {
            RenderPipeline.DetachFromFrameLoop();
            RenderPipeline.Backend = previous;
        }
    }
}
