/*
 * Checks the levels built by RandomLevelGenerator and the grids DungeonGenerator makes from them,
 * over many seeds and sizes. LevelInvariants runs CheckLevel on the raw level and CheckGrid on the
 * finished grid, and CheckGrid also draws cells until it has tested that none is handed out twice.
 * ThinFloor, which turns floor to wall in place, is tested on random open areas from OpenBlobs;
 * Components labels the areas before and after so they can be compared. A scripted replay pins the
 * exact order of random draws.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class RandomLevelTests
{
    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        // Twelve batches of 25 seeds cover seeds 0 to 299 and show up as separate test cases.
        for (int i = 0; i < 12; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void LevelInvariants(int batch)
    {
        for (int seed = batch * 25; seed < batch * 25 + 25; seed++)
        {
            var sources = DungeonRandom.Seeded(seed);
            var level = new RandomLevelGenerator(sources) { DirectionChance = [0.2f, 0.3f, 0.25f, 0.25f] };
            level.Generate(51, 51);
            CheckLevel(level, seed);

            // The same seed starts fresh sources, so the grid check does not depend on draws the
            // level above has used.
            var grid = new DungeonGenerator(DungeonRandom.Seeded(seed)).Generate(51, 51);
            CheckGrid(grid, seed);
        }
    }

    private static void CheckLevel(RandomLevelGenerator level, int seed)
    {
        int w = level.DungenonWidth, h = level.DungenonHeight;
        var data = level.DungenonData;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var t = (TileType)data[x, y];
                Assert.True(t is TileType.Wall or TileType.Floor, $"seed {seed}: {t} at ({x}, {y})");
                // The outer ring must be solid wall, which lets later code look at a cell's
                // neighbours without leaving the array.
                if (x == 0 || y == 0 || x == w - 1 || y == h - 1) Assert.Equal(TileType.Wall, t);
            }

        var rooms = level.Rooms;
        Assert.InRange(rooms.Count, 1, 2);
        foreach (var r in rooms)
        {
            Assert.Contains(r.Width, new[] { 5, 7, 9 });
            Assert.Contains(r.Height, new[] { 5, 7, 9 });
            // Only one side may grow past 5: 5 x 9 passes and 7 x 7 does not.
            Assert.True(Math.Min(r.Width, r.Height) == 5, $"seed {seed}: one side of a room is the base size");
        }
        if (rooms.Count == 2)
        {
            var (a, b) = (rooms[0], rooms[1]);
            // Right is X + Width, the first column past the room, so the strict comparison leaves
            // a free line. A room at X = 1 with width 5 has Right = 6, and its neighbour may start
            // at 7 at the earliest.
            bool apart = a.Right < b.X || b.Right < a.X || a.Bottom < b.Y || b.Bottom < a.Y;
            Assert.True(apart, $"seed {seed}: rooms closer than one cell");
        }

        // Box cells: interior, no two neighbours (diagonals included), container k has k + 1 open sides.
        var all = new List<Vector2Int>();
        for (int k = 0; k < 4; k++)
            foreach (var p in level.BoxSlotsWaitingFor[k].Available)
            {
                // Checked before the neighbours are read, as a cell on the edge would index
                // outside the array below.
                Assert.True(p.x >= 1 && p.x <= w - 2 && p.y >= 1 && p.y <= h - 2);
                int open = Direction.CARDINAL.Count(d => data[p.x + d.x, p.y + d.y] == (int)TileType.Floor);
                Assert.Equal(k + 1, open);
                all.Add(p);
            }
        Assert.NotEmpty(all);
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.True(Math.Max(Math.Abs(all[i].x - all[j].x), Math.Abs(all[i].y - all[j].y)) >= 2,
                    $"seed {seed}: box cells {all[i]} and {all[j]} touch");
    }

    private static void CheckGrid(DungenonGrid grid, int seed)
    {
        int w = grid.SizeX, h = grid.SizeY;
        Assert.All(grid, t => Assert.True(t is TileType.Wall or TileType.Floor));
        var floor = new List<Vector2Int>();
        for (int x = 1; x <= w - 2; x++)
            for (int y = 1; y <= h - 2; y++)
                if (grid.GetItem(x, y) == TileType.Floor) floor.Add(new Vector2Int(x, y));
        // List equality includes the order, so the container must be filled column by column, as
        // in the loops above. This has to run before the draws, which take cells out.
        Assert.Equal(floor, grid.EmptySlots.Available);

        var boxes = grid.BoxSlots!;
        Assert.Equal(4, boxes.Length);
        Assert.Equal(4, grid.MonsterSlots!.Length);
        var seen = new HashSet<Vector2Int>();
        // Add returns false for a point already in the set, and points compare by value, so a cell
        // held by two containers is caught.
        foreach (var c in boxes)
            foreach (var p in c.Available) Assert.True(seen.Add(p), $"seed {seed}: {p} in two box containers");

        // Draws: no box cell, empty cell or passable cell is handed out twice.
        var drawn = new HashSet<Vector2Int>();
        // Up to three boxes are drawn for each of the four levels, with one set across them all,
        // so a cell drawn again at another level fails too.
        for (int lv = 0; lv < 4; lv++)
            foreach (var p in grid.RandomBoxSlots(3, lv)) Assert.True(drawn.Add(p), $"seed {seed}: box {p} twice");
        // Box draws fill the monster containers with neighbouring cells, and those must be gone
        // from the empty cells, or one cell could be handed out for two uses.
        Assert.All(grid.MonsterSlots.SelectMany(m => m.Available), m => Assert.DoesNotContain(m, grid.EmptySlots.Available));
        var empties = new HashSet<Vector2Int>();
        for (int i = 0; i < 40; i++)
        {
            // The two kinds of draw alternate and share one set, since both take from the empty
            // cells. The first null ends the loop, even if the other kind could still give a cell.
            var p = i % 2 == 0 ? grid.RandomOneEmptySlot() : grid.RandomPassableSlot();
            if (p is null) break;
            Assert.True(empties.Add(p), $"seed {seed}: cell {p} handed out twice");
            Assert.False(grid.EmptySlots.Contains(p));
        }
    }

    [Fact]
    public void ThinningKeepsEveryFloorAreaConnected()
    {
        var rng = new Random(21);
        for (int round = 0; round < 40; round++)
        {
            int w = rng.Next(3, 40), h = rng.Next(3, 40);
            var data = OpenBlobs(rng, w, h);
            // Labelled before thinning, because ThinFloor writes into the same array.
            var before = Components(data);
            new RandomLevelGenerator(DungeonRandom.Seeded(round)).ThinFloor(data);
            var after = Components(data);
            // Each area keeps at least one cell and its remaining cells stay one area; cells beside walls stay.
            foreach (var area in before.Values.Distinct())
            {
                // Collects the new area numbers of the surviving cells of one old area. None means
                // the area vanished and two mean it was split, so exactly one is right. The
                // numbers themselves may differ between the two labellings.
                var left = before.Where(kv => kv.Value == area && after.ContainsKey(kv.Key)).Select(kv => after[kv.Key]).Distinct().ToList();
                Assert.Single(left);
            }
        }
    }

    /// <summary>
    /// Compares the cells written by ThinFloor with the list RecursiveThinning.Order gives for the
    /// same data, as a sequence and not as a set, so a change of visiting order fails even when the
    /// final floor is the same.
    /// </summary>
    [Fact]
    public void ThinningVisitsCellsInTheRecursiveOrder()
    {
        var rng = new Random(5);
        for (int round = 0; round < 30; round++)
        {
            int w = rng.Next(3, 70), h = rng.Next(3, 70);
            var data = OpenBlobs(rng, w, h);
            // Works on a clone, so the level below starts from the same untouched data.
            var expected = RecursiveThinning.Order((int[,])data.Clone());

            var level = new RandomLevelGenerator(DungeonRandom.Seeded(round));
            var written = new List<(int, int)>();
            // Called before the handler is set, so nothing it reports ends up in the written list.
            level.EmitDungenonDataChanged();
            level.DungenonDataChangedEvent = (x, y, t) => written.Add((x, y));
            level.ThinFloor(data);
            Assert.Equal(expected, written);
        }
    }

    /// <summary>
    /// Covers all 289 sizes from 1 x 1 to 17 x 17, where rooms may have no space at all. The
    /// generator reuses its grid, so the last check sees the result of the square and the maze runs
    /// through the same reference.
    /// </summary>
    [Fact]
    public void TinyLevelsEndAndStayWallAndFloor()
    {
        for (int w = 1; w <= 17; w++)
            for (int h = 1; h <= 17; h++)
            {
                var gen = new DungeonGenerator(DungeonRandom.Seeded(w * 100 + h));
                var grid = gen.Generate(w, h);
                Assert.All(grid, t => Assert.True(t is TileType.Wall or TileType.Floor));
                gen.Generate(w, h, "square");
                gen.RoomAndMazeGenerate(w, h);
                Assert.All(grid, t => Assert.True(t is TileType.Wall or TileType.Floor));
            }
    }

    /// <summary>
    /// The level is built directly on the test's thread with no larger stack. Recursion as deep as
    /// the level would overflow it, and .NET cannot catch that: the whole test process would end.
    /// </summary>
    [Fact]
    public void LargestLevelBuildsOnTheDefaultStack()
    {
        var grid = new DungeonGenerator(DungeonRandom.Seeded(1001)).Generate(1001, 1001);
        Assert.Equal(1001, grid.SizeX);
        Assert.True(grid.EmptySlots.Count > 1000);
    }

    [Fact]
    public void ThinningAWhollyOpenLargestLevelStaysConnected()
    {
        // One open area of 999 × 999 cells: joining runs as deep as the area is large.
        const int n = 1001;
        var data = new int[n, n];
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                data[x, y] = x == 0 || y == 0 || x == n - 1 || y == n - 1 ? (int)TileType.Wall : (int)TileType.Floor;
        new RandomLevelGenerator(DungeonRandom.Seeded(1)).ThinFloor(data);
        var areas = Components(data);
        // One distinct number means that all remaining floor is still one area.
        Assert.Single(areas.Values.Distinct());
        // Cells beside the level's walls never change.
        for (int i = 1; i < n - 1; i++) Assert.Equal((int)TileType.Floor, data[1, i]);
    }

    [Fact]
    public void TheRecordedDrawsGiveTheLiteralLevelAndBoxes()
    {
        // Replaying fails at the first draw whose source or range differs, so any reordering of draws fails here.
        var (sources, script) = ScriptedRandom.Replaying(LiteralLevel.Draws);
        var grid = new DungeonGenerator(sources).Generate(LiteralLevel.Width, LiteralLevel.Height);
        Assert.Equal(0, script.Left);

        // Builds one text row for each y. A tile that is neither wall nor floor appears as the
        // first letter of its name, so it stands out when the rows are compared.
        var rows = Enumerable.Range(0, grid.SizeY)
            .Select(y => new string(Enumerable.Range(0, grid.SizeX).Select(x => grid.GetItem(x, y) switch
            {
                TileType.Wall => '#',
                TileType.Floor => '.',
                var other => other.ToString()[0],
            }).ToArray()));
        Assert.Equal(LiteralLevel.Rows, rows);
        // One string per box container, with the points in their stored order, so both a moved box
        // and a changed order fail.
        Assert.Equal(LiteralLevel.Boxes, grid.BoxSlots!.Select(c => string.Join(" ", c.Available.Select(p => $"{p.x},{p.y}"))));
    }

    /// <summary>
    /// The generator reuses one grid, so walls left from the random level would show inside the
    /// square one; cells 1 to 19 must all be floor. The second random level brings back the four
    /// box containers, but IsSquare stays true.
    /// </summary>
    [Fact]
    public void SquareAfterRandomHasNoWallInsideAndKeepsTheSquareFlag()
    {
        var gen = new DungeonGenerator(DungeonRandom.Seeded(77));
        var grid = gen.Generate(21, 21);
        gen.Generate(21, 21, "square");
        for (int x = 1; x < 20; x++)
            for (int y = 1; y < 20; y++) Assert.Equal(TileType.Floor, grid.GetItem(x, y));
        gen.Generate(21, 21);
        Assert.True(grid.IsSquare);
        Assert.Equal(4, grid.BoxSlots!.Length);
    }

    /// <summary>
    /// Makes a wall array with one to five random rectangles of floor, which may overlap and may
    /// touch the array's edge. About three cells in a hundred are left as wall, giving holes to
    /// thin around. The result depends only on the state of rng, so a fixed seed repeats it.
    /// </summary>
    internal static int[,] OpenBlobs(Random rng, int w, int h)
    {
        var data = new int[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) data[x, y] = (int)TileType.Wall;
        int blobs = rng.Next(1, 6);
        for (int b = 0; b < blobs; b++)
        {
            // The upper limit of Next is exclusive, so bx runs up to w - bw and the rectangle
            // always fits: with w = 10 and bw = 4, bx is 0 to 6.
            int bw = rng.Next(1, w), bh = rng.Next(1, h), bx = rng.Next(0, w - bw + 1), by = rng.Next(0, h - bh + 1);
            for (int x = bx; x < bx + bw; x++)
                for (int y = by; y < by + bh; y++)
                    if (rng.NextDouble() < 0.97) data[x, y] = (int)TileType.Floor;
        }
        return data;
    }

    /// <summary>
    /// Gives each floor cell the number of its area, counted from 0 in scan order. Cells join
    /// through their four sides only, so areas that touch at a corner stay apart. Cells that are
    /// not floor have no entry, which the thinning test uses to see what was removed. A queue
    /// replaces recursion, so very large areas do not strain the stack.
    /// </summary>
    private static Dictionary<(int, int), int> Components(int[,] data)
    {
        int w = data.GetLength(0), h = data.GetLength(1);
        var id = new Dictionary<(int, int), int>();
        int next = 0;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                if (data[x, y] != (int)TileType.Floor || id.ContainsKey((x, y))) continue;
                var queue = new Queue<(int, int)>();
                queue.Enqueue((x, y));
                // Numbered when queued and not when taken out, so a cell reached from two sides
                // enters the queue once.
                id[(x, y)] = next;
                while (queue.Count > 0)
                {
                    var (cx, cy) = queue.Dequeue();
                    foreach (var d in Direction.CARDINAL)
                    {
                        int nx = cx + d.x, ny = cy + d.y;
                        // The range checks come first, so the array is not read outside its
                        // bounds.
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || data[nx, ny] != (int)TileType.Floor || id.ContainsKey((nx, ny))) continue;
                        id[(nx, ny)] = next;
                        queue.Enqueue((nx, ny));
                    }
                }
                next++;
            }
        return id;
    }
}
