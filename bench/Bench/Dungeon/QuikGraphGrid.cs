using QuikGraph;
using QuikGraph.Algorithms.Observers;
using QuikGraph.Algorithms.ShortestPath;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>
/// The same grid as a QuikGraph adjacency graph (one edge per allowed step, weighted as the shell's step cost),
/// searched with the shell's tie-break: among equal f the lower heuristic first. QuikGraph's queue orders by f
/// alone, so the heuristic it gets is h × (1 + 1e-9): below any whole step, it only orders equal f by h.
/// </summary>
public sealed class QuikGraphGrid
{
    private readonly GridScenario _s;
    private readonly AdjacencyGraph<int, SEdge<int>> _graph;

    public QuikGraphGrid(GridScenario s)
    {
        _s = s;
        int w = s.Width, h = s.Height;
        int boat = s.Boat is { } b ? b.X + b.Y * w : -1;
        _graph = new AdjacencyGraph<int, SEdge<int>>(false, w * h, 4);
        for (int i = 0; i < w * h; i++) _graph.AddVertex(i);
        for (int i = 0; i < w * h; i++)
        {
            int x = i % w, y = i / w;
            foreach (var (nx, ny) in new[] { (x - 1, y), (x, y - 1), (x, y + 1), (x + 1, y) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                int n = nx + ny * w;
                var kind = s.Kinds[n];
                if (kind == MetaType.Block) continue;
                if (kind == MetaType.Sea && s.Kinds[i] != MetaType.Sea && n != boat) continue;
                _graph.AddEdge(new SEdge<int>(i, n));
            }
        }
    }

    public int Expanded { get; private set; }

    /// <summary>The path length in steps, or -1 when there is none.</summary>
    public int Find(int start, int target)
    {
        int boat = _s.Boat is { } b ? b.X + b.Y * _s.Width : -1;
        var astar = new AStarShortestPathAlgorithm<int, SEdge<int>>(_graph, e => Cost(e.Source, e.Target, boat), v => Cost(v, target, boat) * TieBreak);
        var predecessors = new VertexPredecessorRecorderObserver<int, SEdge<int>>();
        int expanded = 0;
        astar.ExamineVertex += v =>
        {
            expanded++;
            if (v == target) astar.Abort();
        };
        using (predecessors.Attach(astar)) astar.Compute(start);
        Expanded = expanded;
        if (start == target) return 0;
        if (!predecessors.VerticesPredecessors.ContainsKey(target)) return -1;
        int steps = 0;
        for (int v = target; v != start; v = predecessors.VerticesPredecessors[v].Source) steps++;
        return steps;
    }

    private const double TieBreak = 1 + 1e-9;

    private double Cost(int a, int b, int boat)
    {
        var kinds = _s.Kinds;
        if (kinds[a] != kinds[b] && !(kinds[b] == MetaType.Sea && b == boat)) return 999999;
        int w = _s.Width;
        return Math.Abs(a % w - b % w) + Math.Abs(a / w - b / w);
    }
}
