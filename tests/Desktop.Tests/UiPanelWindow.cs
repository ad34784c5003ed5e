using TestSupport;
using Engine;
using LuaBinding;
using Shell.Core.Assets;
using Shell.Presentation.UI;

namespace Desktop.Tests;

/// <summary>
/// A real 1280 x 720 window drawing every frame of a runtime on the packed demo content, with the screen layers up and
/// a Lua VM that has made one of the demo's UI templates (as the global <c>panel</c>, in the content layer).
/// </summary>
internal sealed class UiPanelWindow : IDisposable
{
    public TestRuntime Runtime { get; }
    public RaylibRenderBackend Backend { get; }
    public LuaServer Lua { get; }

    public UiPanelWindow(PackedContent content, string title, string archive, string template)
    {
        Runtime = WindowShot.StartRuntime(content);
        Backend = new RaylibRenderBackend(1280, 720, title, targetFps: 0);
        RenderPipeline.Backend = Backend;
        RenderPipeline.AttachToFrameLoop();
        AssetBundleManager.Initialize();
        Runtime.Step();
        _ = UIManager.Instance;
        Lua = new LuaServer();
        Lua.StartBinding(null, null);
        Lua.DoString($"""
            panel = AssetBundleManager.InstantiateSceneObject('{archive}', '{template}')
            panel.Transform:SetParent(UIManager.Instance.ContentRoot, false)
            """);
    }

    /// <summary>The next frame's picture (see <see cref="WindowShot.Next"/>).</summary>
    public Func<int, int, Color32> Next(float deltaSeconds = 1f / 60f) => WindowShot.Next(Runtime, Backend, deltaSeconds);

    public void Dispose()
    {
        Lua.Dispose();
        RenderPipeline.DetachFromFrameLoop();
        RenderPipeline.Backend = new NullRenderBackend();
        Backend.Dispose();
        Runtime.Dispose();
    }
}
