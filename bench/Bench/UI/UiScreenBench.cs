/*
 * Builds one canvas of images and texts in setup, then times single runtime steps over it, either
 * untouched or after a slice of the elements has been given new values. Setup stores the global
 * mesh rebuild counter once the scene has settled, and both benchmarks count the frames they step.
 * Cleanup divides the counter's growth by that count, so a step added without counting it would
 * skew the printed average.
 */
using Bench.Rendering;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// Frame cost of a screen of 1,000 images and 200 texts drawn headless, into a backend that discards the draws:
/// nothing changing, and 10 % of the images and texts changing each frame. Mesh rebuilds per frame are printed at
/// the end: unchanged elements rebuild nothing.
/// </summary>
[MemoryDiagnoser]
public class UiScreenBench
{
    private const int ImageCount = 1000;
    private TestRuntime? _runtime;
    private const int TextCount = 200;
    private Image[] _images = Array.Empty<Image>();
    private Text[] _texts = Array.Empty<Text>();
    private int _frame;
    private long _rebuildsAtStart;
    private int _framesRun;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform)) { Layer = 5 };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 360;
        // The mask has only bit 5 set, matching the Layer = 5 given to the canvas, images and
        // texts; an element on another layer would fall outside it.
        camera.CullingMask = 1 << 5;
        canvas.WorldCamera = camera;
        var root = (RectTransform)canvasObject.Transform;
        _images = new Image[ImageCount];
        for (int i = 0; i < ImageCount; i++)
        {
            var o = new SceneObject("image" + i, typeof(RectTransform)) { Layer = 5 };
            var rt = (RectTransform)o.Transform;
            rt.SetParent(root, worldPositionStays: false);
            rt.AnchoredPosition = new Vector2(-600 + (i % 40) * 30, -340 + (i / 40) * 28);
            rt.SizeDelta = new Vector2(24, 24);
            _images[i] = o.AddComponent<Image>();
        }
        _texts = new Text[TextCount];
        for (int i = 0; i < TextCount; i++)
        {
            var o = new SceneObject("text" + i, typeof(RectTransform)) { Layer = 5 };
            var rt = (RectTransform)o.Transform;
            rt.SetParent(root, worldPositionStays: false);
            // Twenty rows 7 units apart run from y = 200 to 333, inside the camera's half height
            // of 360.
            rt.AnchoredPosition = new Vector2(-560 + (i % 10) * 120, 200 + (i / 10) * 7);
            rt.SizeDelta = new Vector2(110, 20);
            _texts[i] = o.AddComponent<Text>();
            _texts[i].FontSize = 14;
            _texts[i].text = "得分 " + i;
        }
        RenderPipeline.Backend = new DiscardingRenderBackend(1280, 720);
        RenderPipeline.AttachToFrameLoop();
        _runtime.Steps(2);
        // Read after the two steps, so the meshes built for the new scene stay out of the average.
        _rebuildsAtStart = Graphic.MeshRebuildCount;
        _framesRun = 0;
    }

    [Benchmark(Baseline = true)]
    public void FrameUnchanged()
    {
        _runtime!.Step();
        _framesRun++;
    }

    [Benchmark]
    public void FrameTenPercentChanging()
    {
        // The window moves 100 images a call and returns after ten, just when the colour below
        // flips: images 0 to 99 get white at _frame 1 and gray at 11, so a revisit brings a real
        // change.
        int start = (_frame++ * 100) % ImageCount;
        for (int i = 0; i < ImageCount / 10; i++)
            _images[(start + i) % ImageCount].Color = (_frame / 10 & 1) == 0 ? Color.White : Color.Gray;
        // _frame has already gone up here, so the first call writes texts 20 to 39.
        int textStart = (_frame * 20) % TextCount;
        for (int i = 0; i < TextCount / 10; i++)
            _texts[(textStart + i) % TextCount].text = "得分 " + _frame;
        _runtime!.Step();
        _framesRun++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        long rebuilds = Graphic.MeshRebuildCount - _rebuildsAtStart;
        // Max keeps the division defined when no frame ran.
        Console.WriteLine($"// mesh rebuilds per frame: {(double)rebuilds / Math.Max(1, _framesRun):F1} over {_framesRun} frames");
        RenderPipeline.DetachFromFrameLoop();
        _runtime?.Dispose();
    }
}
