using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using RichUI;

namespace Bench.UI;

/// <summary>
/// One mesh rebuild of a paragraph in a tagged rich text beside the same text untagged in the same component: one
/// sentence in five tagged (an icon, a shadow, an outline, a gradient and an underline), and every sentence tagged so.
/// The paragraph shows 252, 2,000 or 4,000 characters (12, 96 or 191 sentences), so a cost that grows with the text shows.
/// Beside them, the untagged sentences repeated until the text is as long as the one-in-five tagged one (its markup and
/// icon spaces counted): every character of a text, markup included, makes a quad of the mesh, so this text makes about
/// as many vertices as the tagged one and shows what the tags cost beyond the characters they add.
/// </summary>
[MemoryDiagnoser]
public class TaggedParagraphBench
{
    private TestRuntime? _runtime;
    private RichText? _tagged;
    private RichText? _plain;
    private RichText? _dense;
    private RichText? _plainAsLong;

    /// <summary>Characters the paragraph shows, at least.</summary>
    [Params(252, 2000, 4000)]
    public int Shown { get; set; } = 2000;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        var canvas = new SceneObject("Canvas", typeof(RectTransform)) { Layer = 5 };
        canvas.AddComponent<Canvas>();
        var texture = new Texture2D(16, 16);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        const string tagged = "<material=shadow c=#00000080>地牢深处</material>的勇者<icon name=coin/>举起<material=outline x=1 y=1>长剑</material>，"
            + "<material=gradient from=#FFD700 to=#FF4040>宝箱</material>在<material=underline event=open args=1>火光中闪烁</material>。";
        const string plain = "地牢深处的勇者举起长剑，宝箱在火光中闪烁。";
        _dense = Make(canvas, Paragraph(_ => tagged, plain.Length, Shown), sprite);
        _tagged = Make(canvas, Paragraph(n => n % 5 == 0 ? tagged : plain, plain.Length, Shown), sprite);
        _plain = Make(canvas, Paragraph(_ => plain, plain.Length, Shown), sprite);
        _plainAsLong = Make(canvas, Paragraph(_ => plain, plain.Length, _tagged.text.Length), sprite);
    }

    /// <summary>Sentences until the shown text holds <paramref name="length"/> characters.</summary>
    private static string Paragraph(Func<int, string> sentence, int shownLength, int length)
    {
        var sb = new StringBuilder();
        for (int n = 0, shown = 0; shown < length; n++, shown += shownLength) sb.Append(sentence(n));
        return sb.ToString();
    }

    private static RichText Make(SceneObject canvas, string text, Sprite sprite)
    {
        var o = new SceneObject("text", typeof(RectTransform)) { Layer = 5 };
        var rt = (RectTransform)o.Transform;
        rt.SetParent(canvas.Transform, worldPositionStays: false);
        rt.SizeDelta = new Vector2(600, 2000);
        var t = o.AddComponent<RichText>();
        t.Font = Font.GetDefault();
        t.FontSize = 24;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        // The name has to match name=coin in the tagged sentence.
        t.AddSprite("coin", sprite);
        t.text = text;
        // Builds the mesh once here, which keeps the first build out of the measured calls.
        t.Rebuild();
        return t;
    }

    [Benchmark(Baseline = true)]
    public int Untagged() => Regenerate(_plain!);

    [Benchmark]
    public int Tagged() => Regenerate(_tagged!);

    [Benchmark]
    public int DenselyTagged() => Regenerate(_dense!);

    [Benchmark]
    public int UntaggedAsLong() => Regenerate(_plainAsLong!);

    private static int Regenerate(RichText t)
    {
        // The text has not changed, so the cached layout and the clean vertices must both be
        // invalidated or Rebuild could skip the work being timed.
        t.CachedTextGenerator.Invalidate();
        t.SetVerticesDirty();
        t.Rebuild();
        return t.MeshVertices.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime?.Dispose();
}
