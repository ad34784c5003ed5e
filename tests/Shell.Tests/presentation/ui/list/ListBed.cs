using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.LuaHost;
using Shell.Presentation.UI;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Presentation.UI;

/// <summary>Sizes a row object, as a row's own content would.</summary>
internal static class RowSize
{
    public static void Set(CustomVerticalScrollItem item, float height)
    {
        var rt = item.RectTransform!;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }
}

/// <summary>
/// Gives each row object (the template and every clone) its own Lua table { item = the row } and the global row
/// function "fill", as a row's Lua behaviour would on its creation.
/// </summary>
public sealed class RowBinder : ScriptBehaviour
{
    protected override void Awake()
    {
        var item = GetComponent<CustomVerticalScrollItem>()!;
        var make = (LuaFunction)PyxLuaManager.Instance!.DoString("return function(item) return { item = item } end")!;
        var table = (LuaTable)make.CallFirst(item)!;
        item.RegisterLua(table, (LuaFunction)PyxLuaManager.Instance.DoString("return fill")!);
    }
}

/// <summary>
/// A 200 x 100 scroll view on a canvas with a recycling list as its content (anchored at the top) and a row
/// template 20 high; the scripts' row function sizes row i to heights[i + 1] (20 when not given) and notes each call.
/// </summary>
internal sealed class ListBed : IDisposable
{
    private const string Main = """
        heights = {}
        filled = {}
        function fill(t, index)
          filled[#filled + 1] = index
          local rt = t.item.RectTransform
          rt.SizeDelta = Engine.Vector2(rt.SizeDelta.X, heights[index + 1] or 20)
        end
        """;

    public readonly ScriptArchiveFixture Host;
    public readonly UiCanvas Ui;
    public readonly CustomScrollRect Scroll;
    public readonly CustomVerticalScroll List;
    public readonly CustomVerticalScrollItem Template;

    public ListBed(string extraMain = "")
    {
        Host = new ScriptArchiveFixture(new Dictionary<string, string> { ["main"] = Main + "\n" + extraMain });
        Host.Start();
        Log.EchoToConsole = false;
        Ui = new UiCanvas();
        Scroll = Ui.Add<CustomScrollRect>("Scroll", Vector2.Zero, new Vector2(200, 100));
        Scroll.Movement = ScrollRect.MovementType.Unrestricted;
        Scroll.Inertia = false;
        var content = UiCanvas.Child(Scroll.Transform, "Content", Vector2.Zero, new Vector2(0, 0));
        var crt = (RectTransform)content.Transform;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        var row = UiCanvas.Child(content.Transform, "Row", Vector2.Zero, new Vector2(0, 20));
        var rrt = (RectTransform)row.Transform;
        rrt.AnchorMin = new Vector2(0, 1);
        rrt.AnchorMax = new Vector2(1, 1);
        rrt.Pivot = new Vector2(0.5f, 1);
        Template = row.AddComponent<CustomVerticalScrollItem>();
        row.AddComponent<RowBinder>();
        row.SetActive(false);
        List = content.AddComponent<CustomVerticalScroll>();
        List.itemPrototype = Template;
        Scroll.Content = crt;
    }

    public static object? Lua(string chunk) => PyxLuaManager.Instance!.DoString(chunk);

    public void SetHeights(params float[] heights) =>
        Lua("heights = { " + string.Join(", ", heights.Select(h => h.ToString(System.Globalization.CultureInfo.InvariantCulture))) + " }");

    public float Offset => List.RectTransform!.AnchoredPosition.Y;

    public float ContentHeight => List.RectTransform!.SizeDelta.Y;

    public void Step(int frames = 1) => Host.Runtime.Steps(frames);

    /// <summary>The active row objects by the row they show, with their anchored y.</summary>
    public SortedDictionary<int, float> Shown()
    {
        var shown = new SortedDictionary<int, float>();
        foreach (var item in List.SceneObject.GetComponentsInChildren<CustomVerticalScrollItem>())
            if (!ReferenceEquals(item, Template) && item.SceneObject.ActiveSelf) shown.Add(item.Index, item.RectTransform!.AnchoredPosition.Y);
        return shown;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.EchoToConsole = true;
    }
}
