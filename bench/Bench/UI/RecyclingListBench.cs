using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Bench.UI;

/// <summary>
/// Frame cost while scrolling a recycling list of 100 rows and one of 10,000 rows of mixed heights (10 to 50) in a
/// 300-high viewport: each frame moves the view 37 units through its first 2,000. Row objects made are printed
/// at the end: bounded by the viewport, whatever the row count.
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBench
{
    [Params(100, 10_000)]
    public int Rows;

    private TestRuntime? _runtime;
    private CustomVerticalScroll? _list;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        var canvas = Child(null, "Canvas", Vector2.Zero, new Vector2(1280, 720));
        canvas.SceneObject.AddComponent<Canvas>();
        var scroll = Child(canvas, "Scroll", Vector2.Zero, new Vector2(300, 300));
        var view = scroll.SceneObject.AddComponent<ScrollRect>();
        view.Movement = ScrollRect.MovementType.Unrestricted;
        var content = Child(scroll, "Content", Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        var row = Child(content, "Row", Vector2.Zero, new Vector2(0, 20));
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        var template = row.SceneObject.AddComponent<CustomVerticalScrollItem>();
        // Heights as measured when added: the frame layout measures nothing again.
        template.SetUpdateCount(0);
        template.Reset();
        row.SceneObject.SetActive(false);
        _list = content.SceneObject.AddComponent<CustomVerticalScroll>();
        _list.itemPrototype = template;
        _list.forceKeepBottom = false;
        for (int i = 0; i < Rows; i++)
        {
            row.SizeDelta = new Vector2(0, 10 + i % 5 * 10);
            _list.AddLastItem();
        }
        _runtime.Step();
    }

    private static RectTransform Child(RectTransform? parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform)) { Layer = 5 };
        var rt = (RectTransform)o.Transform;
        if (parent is not null) rt.SetParent(parent, worldPositionStays: false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    [Benchmark]
    public void ScrollFrame()
    {
        _frame++;
        _list!.RectTransform!.AnchoredPosition = new Vector2(0, _frame * 37 % 2000);
        _runtime!.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Rows} rows: {_list!.RowObjectCount} row objects made");
        _runtime?.Dispose();
    }
}
