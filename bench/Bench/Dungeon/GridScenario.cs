/*
 * Builds the named grids and start-target pairs that the searches share, so they all work on the
 * same cells. Create picks a builder by name, and BuildShellGrid turns the result into the shell's
 * own grid. Cells are numbered x + y * Width throughout, in Kinds as in Pairs. Random scenarios
 * use fixed seeds, so a name and size give the same scenario on repeated runs.
 */
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>The path-finding grids of the benchmarks: cell kinds, the boat, and the searches to run.</summary>
public sealed class GridScenario
{
    public required string Name { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required MetaType[] Kinds { get; init; }
    public (int X, int Y)? Boat { get; init; }
    public required (int Start, int Target)[] Pairs { get; init; }

    public AStarGrid BuildShellGrid()
    {
        var grid = new AStarGrid(Width, Height, Kinds);
        if (Boat is { } b)
        {
            grid.IsBoatVisible = true;
            grid.BoatX = b.X;
            grid.BoatY = b.Y;
        }
        return grid;
    }

    /// <summary>
    /// The 100 pairs of blocks25 are also the operation count in DungeonAStarFarPairsBenchmarks;
    /// change both together.
    /// </summary>
    public static GridScenario Create(string name, int size = 1000) => name switch
    {
        "open" => Open(size),
        "blocks25" => Blocks(size, 0.25, 100, seed: 25),
        "walledIn" => WalledIn(size, reachableFar: false),
        "walledInFar" => WalledIn(size, reachableFar: true),
        "maze" => Maze(size, seed: 7),
        "seaBoat" => SeaWithBoat(size),
        _ => throw new ArgumentException($"Unknown scenario '{name}'.", nameof(name)),
    };

    private static GridScenario Open(int n) => new()
    {
        Name = "open", Width = n, Height = n, Kinds = new MetaType[n * n], Pairs = [(0, n * n - 1)],
    };

    private static GridScenario Blocks(int n, double rate, int pairs, int seed)
    {
        var rng = new Random(seed);
        var kinds = new MetaType[n * n];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = rng.NextDouble() < rate ? MetaType.Block : MetaType.None;
        var list = new List<(int, int)>();
        // Draws until enough pairs pass, so a grid with no two open cells far enough apart would
        // loop forever.
        while (list.Count < pairs)
        {
            int a = rng.Next(kinds.Length), b = rng.Next(kinds.Length);
            if (kinds[a] != MetaType.None || kinds[b] != MetaType.None) continue;
            // Far pairs: at least the grid's side apart.
            if (Math.Abs(a % n - b % n) + Math.Abs(a / n - b / n) < n) continue;
            // Only the end cells are checked, not the way between them, so a pair may have no
            // path; the searches then answer -1.
            list.Add((a, b));
        }
        return new GridScenario { Name = "blocks25", Width = n, Height = n, Kinds = kinds, Pairs = list.ToArray() };
    }

    // Eight blocks around the centre. The walled-in search must exhaust the grid; beside it, the same grid with a
    // reachable far target (the opposite corner).
    private static GridScenario WalledIn(int n, bool reachableFar)
    {
        var kinds = new MetaType[n * n];
        int c = n / 2;
        // The ring includes the diagonals but leaves the centre open: the target is a free cell
        // that can't be entered. For n = 1000 it is (500, 500), cell 500500.
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) kinds[(c + dx) + (c + dy) * n] = MetaType.Block;
        return reachableFar
            ? new GridScenario { Name = "walledInFar", Width = n, Height = n, Kinds = kinds, Pairs = [(0, n * n - 1)] }
            : new GridScenario { Name = "walledIn", Width = n, Height = n, Kinds = kinds, Pairs = [(0, c + c * n)] };
    }

    // A perfect maze carved depth first on the odd cells.
    private static GridScenario Maze(int n, int seed)
    {
        var rng = new Random(seed);
        var kinds = new MetaType[n * n];
        Array.Fill(kinds, MetaType.Block);
        var stack = new Stack<(int X, int Y)>();
        kinds[1 + 1 * n] = MetaType.None;
        stack.Push((1, 1));
        Span<int> order = stackalloc int[4];
        int[] dx = [2, -2, 0, 0], dy = [0, 0, 2, -2];
        // The stack holds the way back to the first cell. A cell stays on it until no uncarved
        // neighbour is left, so the walk resumes from the latest cell that still has a choice.
        while (stack.Count > 0)
        {
            var (x, y) = stack.Peek();
            int options = 0;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + dx[d], ny = y + dy[d];
                // Still being Block means not yet visited, and the strict bounds keep the outer
                // border solid.
                if (nx > 0 && ny > 0 && nx < n - 1 && ny < n - 1 && kinds[nx + ny * n] == MetaType.Block) order[options++] = d;
            }
            if (options == 0)
            {
                stack.Pop();
                continue;
            }
            int pick = order[rng.Next(options)];
            // Steps are two cells long, so the wall between is opened as well: going right from
            // (1, 1) clears (2, 1), then (3, 1).
            kinds[(x + dx[pick] / 2) + (y + dy[pick] / 2) * n] = MetaType.None;
            kinds[(x + dx[pick]) + (y + dy[pick]) * n] = MetaType.None;
            stack.Push((x + dx[pick], y + dy[pick]));
        }
        // The last odd coordinate inside the border, since only odd cells are sure to be carved:
        // 997 for n = 1000, 999 for n = 1001.
        int last = (n - 2) % 2 == 1 ? n - 2 : n - 3;
        return new GridScenario { Name = "maze", Width = n, Height = n, Kinds = kinds, Pairs = [(1 + n, last + last * n)] };
    }

    // Land on the left half, sea on the right; the boat lies on the first sea column.
    private static GridScenario SeaWithBoat(int n)
    {
        var kinds = new MetaType[n * n];
        for (int y = 0; y < n; y++)
            for (int x = n / 2; x < n; x++) kinds[x + y * n] = MetaType.Sea;
        // For n = 1000 the start is (0, 500), the boat (500, 500) and the target (990, 10). The
        // boat is on the start's row, so going through it costs no detour: 500 + 980 = 1480 steps,
        // the grid distance between the two ends.
        return new GridScenario
        {
            Name = "seaBoat", Width = n, Height = n, Kinds = kinds, Boat = (n / 2, n / 2),
            Pairs = [(0 + (n / 2) * n, (n - 10) + 10 * n)],
        };
    }
}
