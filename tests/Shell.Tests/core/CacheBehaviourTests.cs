using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class CacheBehaviourTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private sealed class Probe : CacheBehaviour;

    [Fact]
    public void Lookups_hold_what_they_found_and_retry_what_they_did_not()
    {
        var o = new SceneObject("o");
        var probe = o.AddComponent<Probe>();
        Assert.Null(probe.camera);

        var camera = o.AddComponent<Camera>();
        Assert.Same(camera, probe.camera);
        Assert.Same(camera, probe.camera);

        EngineObject.DestroyImmediate(camera);
        Assert.Null(probe.camera);
        var second = o.AddComponent<Camera>();
        Assert.Same(second, probe.camera);
        Assert.Null(probe.renderer);
        Assert.Null(probe.guiTexture);
        var image = o.AddComponent<Engine.UI.Image>();
        Assert.Same(image, probe.guiTexture);
    }
}
