using System.Runtime.CompilerServices;

namespace Shell.Dungeon;

public partial class RandomLevelGenerator
{
    /// <summary>Runs the walk alone on the given level data and rooms (for tests of its cells and draws).</summary>
    internal void CarveWalk(int[,] data, IEnumerable<RectInt> rooms, Vector2Int start, int length)
    {
        UseLevel(data);
        _Rooms.Clear();
        _Rooms.AddRange(rooms);
        Walk(start, length, CumulativeChances());
    }

    /// <summary>
    /// The weighted walk: groups of 1 to 4 steps in one drawn direction, carving cells outside rooms, until at
    /// least length cells are carved. The walk drifts into a corner of the level, so on large levels carving
    /// its length can take longer than any use can wait: it stops once no carvable cell is left or after
    /// <see cref="WalkGroupsPerCell"/> groups per interior cell, leaving the level as carved so far.
    /// </summary>
    private void Walk(Vector2Int pos, int length, float[] cumulative)
    {
        using var carvable = new CarveMap(FlatCells.Of(_DungenonData), _DungenonWidth, _DungenonHeight, _Rooms, FloorCell);
        Walk(pos, length, cumulative, carvable);
    }

    // Optimized from the first call: a level runs this loop once, for up to millions of groups, and the
    // on-stack replacement code it would otherwise run in spills every local of the loop to the frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Walk(Vector2Int pos, int length, float[] cumulative, CarveMap carvable)
    {
        int w = _DungenonWidth, h = _DungenonHeight;
        var cells = FlatCells.Of(_DungenonData);
        var listener = _CanEmitDungenonDataChangedEvent ? DungenonDataChangedEvent : null;
        var own = random.random;
        var global = _sources.Global;
        float c0 = cumulative[0], c1 = cumulative[1], c2 = cumulative[2], c3 = cumulative[3];
        // Chances that never fall let the direction be counted without branches (see below).
        bool rising = c0 <= c1 && c1 <= c2;

        // Per cardinal direction, the cells left before the interior's edge.
        int px = pos.x, py = pos.y;
        int[] room = [px - 1, py - 1, w - 2 - px, h - 2 - py];
        // Where the walk has carved everything around it (on large levels, most of its groups), a group that
        // ends in the clear box around the walk crosses only cells it may not carve: it just moves.
        var box = carvable.BoxAround(px, py);

        int carved = 0;
        long groups = 0;
        long bound = WalkGroupsPerCell * (long)Math.Max(1, (w - 2) * (h - 2)) + 4096;
        do
        {
            if (carvable.Left == 0 || groups++ >= bound) break;
            float r = (float)own.NextDouble();
            int k = global.Range(1, 5);
            // The first direction whose cumulative chance reaches r, 0 if none. With rising chances that is the
            // number of the first three that r exceeds, unless r exceeds the last as well; without branches, as
            // the direction is a coin the branch predictor cannot call.
            int d = rising
                ? (r > c3 ? 0 : (r > c0 ? 1 : 0) + (r > c1 ? 1 : 0) + (r > c2 ? 1 : 0))
                : r <= c0 ? 0 : r <= c1 ? 1 : r <= c2 ? 2 : r <= c3 ? 3 : 0;
            int dx = Direction.CardinalX[d], dy = Direction.CardinalY[d];
            if ((uint)(k - 1) < 4)
            {
                // room is never negative, so 0 to 4 steps; the box is convex, so its end cell tells.
                int moved = BranchFree.Min(k, room[d]);
                int nx = px + moved * dx, ny = py + moved * dy;
                if (box.Contains(nx, ny))
                {
                    px = nx;
                    py = ny;
                    room[d] -= moved;
                    room[d ^ 2] += moved; // the opposite direction
                    continue;
                }
            }

            // A group that may carve: it stops at the interior's edge and carves the cells it crosses.
            int steps = Math.Min(k, room[d]);
            if (steps > 0)
            {
                int at = px * h + py, step = dx * h + dy;
                int before = carved;
                for (int s = 1; s <= steps; s++)
                {
                    int c = at + s * step;
                    if (!carvable.Take(px + s * dx, py + s * dy, c)) continue;
                    if (listener is null) cells[c] = FloorCell;
                    else fill(TileType.Floor, c / h, c % h, 1, 1);
                    carved++;
                }
                px += steps * dx;
                py += steps * dy;
                room[d] -= steps;
                room[d ^ 2] += steps;
                // A group that carved stands at the edge of the carved area: its block is seldom clear.
                if (carved != before)
                {
                    box = ClearBox.None;
                    continue;
                }
            }
            box = carvable.BoxAround(px, py);
        }
        while (carved < length);
    }
}
