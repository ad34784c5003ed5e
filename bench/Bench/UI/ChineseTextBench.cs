using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>Generating the layout and quads of a 2,000-character Chinese paragraph, wrapped in a 600-unit-wide box.</summary>
[MemoryDiagnoser]
public class ChineseTextBench
{
    private string _paragraph = "";
    private TextGenerator _generator = new();
    private TextGenerationSettings _settings;

    [GlobalSetup]
    public void Setup()
    {
        const string phrase = "地牢深处的勇者举起长剑，<color=#FFD700>宝箱</color>在火光中闪烁。";
        var sb = new StringBuilder();
        while (sb.Length < 2000) sb.Append(phrase);
        _paragraph = sb.ToString(0, 2000);
        _settings = new TextGenerationSettings
        {
            Font = Font.GetDefault(),
            FontSize = 24,
            RichText = true,
            HorizontalOverflow = HorizontalWrapMode.Wrap,
            VerticalOverflow = VerticalWrapMode.Overflow,
            GenerationExtents = new Vector2(600, 2000),
        };
        // Glyphs are rasterised into the atlas once; the benchmark measures layout and quads.
        _generator.Populate(_paragraph, _settings);
    }

    [Benchmark]
    public int Generate()
    {
        _generator = new TextGenerator(_paragraph.Length);
        _generator.Populate(_paragraph, _settings);
        return _generator.VertexCount;
    }
}
