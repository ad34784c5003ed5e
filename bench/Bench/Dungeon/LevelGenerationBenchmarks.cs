using BenchmarkDotNet.Attributes;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>
/// Random levels at 51, 201 and 1001 beside plain BFS floods (the yardstick): over every cell of a level of
/// that size, and over the open cells of a generated level.
/// </summary>
[MemoryDiagnoser]
public class DungeonLevelGenerationBenchmarks
{
    private DungeonGenerator _generator = null!;
    private bool[] _open = null!;
    private bool[] _all = null!;
    private int _startCell;

    [Params(51, 201, 1001)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _generator = new DungeonGenerator(DungeonRandom.Seeded(Size));
        var grid = new DungeonGenerator(DungeonRandom.Seeded(Size + 1)).Generate(Size, Size);
        _open = new bool[Size * Size];
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++) _open[x + y * Size] = grid.GetItem(x, y) == TileType.Floor;
        _startCell = Array.IndexOf(_open, true);
        _all = Enumerable.Repeat(true, Size * Size).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int BfsFloodAllCells() => Flood(new bool[Size * Size], open: null);

    [Benchmark]
    public int BfsFloodOpenCells() => Flood(new bool[Size * Size], _open);

    private int Flood(bool[] seen, bool[]? open)
    {
        int n = Size;
        open ??= _all;
        var queue = new int[n * n];
        int head = 0, tail = 0;
        queue[tail++] = _startCell;
        seen[_startCell] = true;
        while (head < tail)
        {
            int c = queue[head++], x = c % n, y = c / n;
            if (x > 0 && open[c - 1] && !seen[c - 1]) { seen[c - 1] = true; queue[tail++] = c - 1; }
            if (x < n - 1 && open[c + 1] && !seen[c + 1]) { seen[c + 1] = true; queue[tail++] = c + 1; }
            if (y > 0 && open[c - n] && !seen[c - n]) { seen[c - n] = true; queue[tail++] = c - n; }
            if (y < n - 1 && open[c + n] && !seen[c + n]) { seen[c + n] = true; queue[tail++] = c + n; }
        }
        return tail;
    }

    [Benchmark]
    public int RandomLevel() => _generator.Generate(Size, Size).SizeX;
}
