using BenchmarkDotNet.Attributes;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>
/// Random levels at 51, 201 and 1001 beside plain BFS floods: over every cell of a level of that size, and over the
/// open cells of a generated level. Every invocation builds the same level from fresh sources of one seed, so its
/// draws are known exactly; the floor is the flood of every cell plus that many draws from the same generators
/// (the global one through its interface, the own one directly), since the walk's draws dominate large levels.
/// </summary>
[MemoryDiagnoser]
public class DungeonLevelGenerationBenchmarks
{
    private bool[] _open = null!;
    private long _globalDraws;
    private long _ownDraws;
    private bool[] _all = null!;
    private int _startCell;

    [Params(51, 201, 1001)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var counted = DrawCount.Sources(DungeonRandom.Seeded(Size));
        new DungeonGenerator(counted.Sources).Generate(Size, Size);
        (_globalDraws, _ownDraws) = (counted.Global.Count, counted.Global.OwnCount());
        Console.WriteLine($"// {Size} x {Size}: {_globalDraws} global and {_ownDraws} own draws per level");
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
    public int FloodPlusDraws()
    {
        var sources = DungeonRandom.Seeded(Size);
        IGlobalRandom global = sources.Global;
        var own = sources.CreateOwn();
        int sum = Flood(new bool[Size * Size], open: null);
        for (long i = 0; i < _globalDraws; i++) sum += global.Range(1, 5);
        double d = 0;
        for (long i = 0; i < _ownDraws; i++) d += own.NextDouble();
        return sum + (int)d;
    }

    [Benchmark]
    public int RandomLevel() => new DungeonGenerator(DungeonRandom.Seeded(Size)).Generate(Size, Size).SizeX;

    /// <summary>Sources that count the draws made from them.</summary>
    private sealed class DrawCount : IGlobalRandom
    {
        private readonly IGlobalRandom _inner;
        private readonly List<CountingRandom> _owns = new();

        private DrawCount(IGlobalRandom inner) => _inner = inner;

        public long Count { get; private set; }

        public static (DungeonRandom Sources, DrawCount Global) Sources(DungeonRandom seeded)
        {
            var global = new DrawCount(seeded.Global);
            return (new DungeonRandom(global, () => global.NewOwn(seeded.CreateOwn())), global);
        }

        public long OwnCount() => _owns.Sum(o => o.Count);

        private Random NewOwn(Random inner)
        {
            var own = new CountingRandom(inner);
            _owns.Add(own);
            return own;
        }

        public int Range(int minInclusive, int maxExclusive)
        {
            Count++;
            return _inner.Range(minInclusive, maxExclusive);
        }

        public float Value
        {
            get
            {
                Count++;
                return _inner.Value;
            }
        }
    }

    private sealed class CountingRandom(Random inner) : Random
    {
        public long Count { get; private set; }

        public override double NextDouble()
        {
            Count++;
            return inner.NextDouble();
        }

        protected override double Sample() => NextDouble();
    }
}
