using Bench.Rendering;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench.LuaHost;
using Engine;
using Engine.UI;
using Shell.Core.Assets;
using Shell.Presentation.UI;

namespace Bench.UI;

/// <summary>
/// Opening and closing dialogs in sequence through the dialog queue (pooled objects, the counted dimmer, the close
/// hooks): the cost of one, Mean / Count, stays flat from 100 to 1,000. Dialogs of the kind without animation open
/// and close within the call, so no frame time is counted.
/// </summary>
[MemoryDiagnoser]
public class DialogQueueBench
{
    private DemoScripts? _content;
    private static readonly Dialog.DialogCloseDelegate s_closed = static (_, _) => { };

    [Params(100, 1000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        _content = new DemoScripts(contentFolders: ["android", "resources", "uibase"]);
        _ = UIManager.Instance;
        Runtime.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _content?.Dispose();

    [Benchmark]
    public int OpenAndClose()
    {
        int shown = 0;
        for (int i = 0; i < Count; i++)
        {
            var o = ObjectPool.Spawn();
            o.GetOrAddComponent<UIDialogView>().animType = UIDialogView.ShowAnimType.none;
            Dialog.Show(o, true, s_closed);
            if (Dialog.isShow) shown++;
            Dialog.Hide(DialogState.CANCEL, null);
        }
        return shown;
    }
}

/// <summary>
/// A frame of a UI screen (400 images, 60 texts over the screen canvas) with and without the waiting overlay and a
/// toast showing; the goal is a frame with them at most 1.2 x one without.
/// </summary>
[MemoryDiagnoser]
public class OverlayFrameBench
{
    private DemoScripts? _content;

    [Params(false, true)]
    public bool Overlays;

    [GlobalSetup]
    public void Setup()
    {
        _content = new DemoScripts(contentFolders: ["android", "resources", "uibase"]);
        RenderPipeline.Backend = new DiscardingRenderBackend(1280, 720);
        RenderPipeline.AttachToFrameLoop();
        var root = UIManager.Instance.ContentRoot!;
        for (int i = 0; i < 400; i++)
        {
            var o = new SceneObject("image" + i, typeof(RectTransform)) { Layer = 5 };
            var rt = (RectTransform)o.Transform;
            rt.SetParent(root, false);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(-600 + (i % 40) * 30, -340 + (i / 40) * 28);
            rt.SizeDelta = new Vector2(24, 24);
            o.AddComponent<Image>();
        }
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("text" + i, typeof(RectTransform)) { Layer = 5 };
            var rt = (RectTransform)o.Transform;
            rt.SetParent(root, false);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(-560 + (i % 10) * 120, 200 + (i / 10) * 20);
            rt.SizeDelta = new Vector2(110, 20);
            var text = o.AddComponent<Text>();
            text.FontSize = 14;
            text.text = "得分 " + i;
        }
        if (Overlays)
        {
            Dialog.ShowWaiting("连接中……");
            Dialog.Alert("网络已连接");
        }
        for (int i = 0; i < 10; i++) Runtime.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RenderPipeline.DetachFromFrameLoop();
        _content?.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        Runtime.Frame();
        // Keep a toast on the screen: a new one follows as soon as the last has faded.
        if (Overlays && UIManager.Instance.AlertRoot!.ChildCount == 0) Dialog.Alert("网络已连接");
    }
}
