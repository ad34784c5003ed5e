using System.Buffers;
using System.Diagnostics;

namespace Shell.Dungeon;

public partial class RandomLevelGenerator
{
    // Thinning state, one byte a cell.
    private const byte Surrounded = 1; // interior cell whose 8 neighbours were all Floor before the thinning
    private const byte Marked = 2;     // joined
    private const int MarkedShift = 1; // Marked's bit

    /// <summary>Runs the thinning alone on the given level data (for tests of its order and its guarantees).</summary>
    internal void ThinFloor(int[,] data)
    {
        UseLevel(data);
        FillLargeFloor();
    }

    private void UseLevel(int[,] data)
    {
        _DungenonData = data;
        _DungenonWidth = data.GetLength(0);
        _DungenonHeight = data.GetLength(1);
    }

    /// <summary>
    /// Thins wide floor: inside open areas, cells turn into wall one after another for as long as the still
    /// open neighbours of each cell form one arc, so wide areas fill without being cut apart. Every test sees
    /// the level as it was before the thinning.
    /// </summary>
    private void FillLargeFloor()
    {
        int w = _DungenonWidth, h = _DungenonHeight;
        if (w < 3 || h < 3) return;
        int n = w * h;
        // Floor flags and runs of three; the state, with one spare byte for four-byte reads of the last column.
        var flags = ArrayPool<byte>.Shared.Rent(2 * n);
        var state = ArrayPool<byte>.Shared.Rent(n + 1);
        var stack = ArrayPool<int>.Shared.Rent(256);
        try
        {
            var cells = FlatCells.Of(_DungenonData);
            MarkSurrounded(cells, flags.AsSpan(0, n), flags.AsSpan(n, n), state.AsSpan(0, n), h);
            state[n] = 0;
            var listener = _CanEmitDungenonDataChangedEvent ? DungenonDataChangedEvent : null;
            // Joined cells are written at once when nobody listens: the joining reads only the state, never the
            // level data. A listener hears them after the whole scan, in joining order.
            var joined = listener is null ? null : new List<int>();
            for (int x = 1; x <= w - 2; x++)
            {
                int column = x * h;
                for (int y = 1; y <= h - 2; y++)
                {
                    // The next unmarked surrounded cell of the column: only those can join.
                    int next = state.AsSpan(column + y, h - 1 - y).IndexOf(Surrounded);
                    if (next < 0) break;
                    y += next;
                    JoinFrom(column + y, state, cells, ref stack, joined, h);
                }
            }
            if (joined is not null)
                foreach (int i in joined) fill(TileType.Wall, i / h, i % h, 1, 1);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(stack);
            ArrayPool<byte>.Shared.Return(state);
            ArrayPool<byte>.Shared.Return(flags);
        }
    }

    /// <summary>
    /// Sets Surrounded on each interior cell whose 8 neighbours are Floor (the cell itself need not be), else 0.
    /// A run of three is a Floor cell with Floor above and below it; a cell is surrounded when its left and
    /// right neighbours are runs of three and the cells above and below it are Floor.
    /// </summary>
    private static void MarkSurrounded(ReadOnlySpan<int> cells, Span<byte> floor, Span<byte> runs, Span<byte> state, int h)
    {
        int n = cells.Length;
        CellFlags.Equal(cells, FloorCell, Surrounded, floor);
        // Index i of the flat views: i - 1 and i + 1 are the cells above and below, i - h and i + h beside.
        runs[0] = runs[n - 1] = 0;
        CellFlags.And(floor[..(n - 2)], floor[1..(n - 1)], floor[2..], runs[1..(n - 1)]);
        state[..h].Clear();
        state[(n - h)..n].Clear();
        CellFlags.And(runs[..(n - 2 * h)], runs[(2 * h)..], state[h..(n - h)]);
        CellFlags.And(state[h..(n - h)], floor[(h - 1)..(n - h - 1)], floor[(h + 1)..(n - h + 1)], state[h..(n - h)]);
        // The top and bottom rows wrapped into the neighbouring columns above; they are no interior cells.
        for (int i = h; i < n - h; i += h)
        {
            state[i] = 0;
            state[i + h - 1] = 0;
        }
    }

    /// <summary>
    /// Joins cell i and then, depth first, the unmarked neighbours of each joined cell in ALL order: the
    /// recursion, which can be as deep as the interior is large, as an explicit stack of (cell, next direction).
    /// </summary>
    private void JoinFrom(int i, byte[] state, Span<int> cells, ref int[] stack, List<int>? joined, int h)
    {
        if (!TryJoin(i, state, cells, joined, h)) return;
        Span<int> around = [-1, h - 1, h, h + 1, 1, 1 - h, -h, -h - 1];
        // Entries of two ints: the cell and the next direction to try from it.
        int top = 0;
        stack[0] = i;
        stack[1] = 0;
        while (top >= 0)
        {
            int next = stack[top + 1];
            if (next == 8)
            {
                top -= 2;
                continue;
            }
            stack[top + 1] = next + 1;
            int neighbour = stack[top] + around[next];
            // A joined cell's neighbours all lie inside the level; only surrounded unmarked ones can join.
            if (state[neighbour] != Surrounded || !TryJoin(neighbour, state, cells, joined, h)) continue;
            top += 2;
            if (top + 1 >= stack.Length) Grow(ref stack);
            stack[top] = neighbour;
            stack[top + 1] = 0;
        }
    }

    /// <summary>Joins a surrounded, unmarked cell (both callers find it so) when its unmarked neighbours form one arc.</summary>
    private static bool TryJoin(int i, byte[] state, Span<int> cells, List<int>? joined, int h)
    {
        Debug.Assert(state[i] == Surrounded);
        // The 3 × 3 block around the cell, one word per column: the marks of its neighbours.
        int marked = FlatCells.AroundMask(FlatCells.Word(state, i - h - 1), FlatCells.Word(state, i - 1),
            FlatCells.Word(state, i + h - 1), MarkedShift);
        if (!Direction.ByPassMask(~marked & 0xFF)) return false;
        state[i] |= Marked;
        if (joined is not null) joined.Add(i);
        else cells[i] = WallCell;
        return true;
    }

    private static void Grow(ref int[] stack)
    {
        var larger = ArrayPool<int>.Shared.Rent(stack.Length * 2);
        stack.CopyTo(larger, 0);
        ArrayPool<int>.Shared.Return(stack);
        stack = larger;
    }
}
