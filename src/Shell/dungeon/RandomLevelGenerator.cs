namespace Shell.Dungeon;

/// <summary>
/// The default random level: rectangular room rings, corridors between them and out to the level's edges, a
/// weighted random walk, thinning of wide floor areas, and box cells classified by their open sides. Made for
/// one level and dropped; its box containers outlive it in the grid.
/// </summary>
public partial class RandomLevelGenerator
{
    private const int EmptyCell = (int)TileType.Empty;
    private const int WallCell = (int)TileType.Wall;
    private const int FloorCell = (int)TileType.Floor;
    private const int DoorCell = (int)TileType.Door;
    private const int ItemCell = (int)TileType.Item;

    // Room placement stops after this many attempts in all; placements that work need far fewer.
    private const int MaxRoomAttempts = 1000;

    // Walk groups allowed per interior cell. Levels up to 201 × 201 sampled over many seeds carve their length
    // in under 40 groups per cell; a 1001 × 1001 level would need far more than this allows.
    internal const long WalkGroupsPerCell = 64;

    /// <summary>Optional change listener, called with each written cell once emitting is enabled.</summary>
    public Action<int, int, TileType>? DungenonDataChangedEvent;

    private bool _CanEmitDungenonDataChangedEvent;
    private int[,] _DungenonData = new int[0, 0];
    private int _DungenonWidth = 51;
    private int _DungenonHeight = 51;
    private readonly float[] _DirectionChance = [0.3f, 0.2f, 0.25f, 0.25f];
    private readonly RandomX random;
    private readonly DungeonRandom _sources;
    private readonly HPVectorContainer[] _BoxSlotsWaitFor = new HPVectorContainer[4];
    private readonly List<RectInt> _Rooms = [];
    private readonly int _MaxRoomCount = 2;
    private readonly int _MinRoomCount = 1;

    public RandomLevelGenerator() : this(DungeonRandom.Default)
    {
    }

    public RandomLevelGenerator(DungeonRandom sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources = sources;
        random = new RandomX(sources);
    }

    // Accessors

    public int[,] DungenonData => _DungenonData;
    public int DungenonWidth => _DungenonWidth;
    public int DungenonHeight => _DungenonHeight;
    public HPVectorContainer[] BoxSlotsWaitingFor => _BoxSlotsWaitFor;
    internal IReadOnlyList<RectInt> Rooms => _Rooms;

    /// <summary>The walk's chance per cardinal direction; setting copies 4 values into the existing array.</summary>
    public float[] DirectionChance
    {
        get => _DirectionChance;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Array.Copy(value, _DirectionChance, Direction.CARDINAL.Length);
        }
    }

    public TileType this[int x, int y] => (TileType)GetDungenonGrid(_DungenonData, x, y);

    public TileType this[Vector2Int p] => (TileType)GetDungenonGrid(_DungenonData, p.x, p.y);

    // Generation

    /// <summary>Builds a level of the given size.</summary>
    public void Generate(int width, int height)
    {
        MakeBoxContainers();

        _DungenonWidth = width;
        _DungenonHeight = height;
        _DungenonData = new int[Math.Max(width, 0), Math.Max(height, 0)];
        fill(TileType.Wall, 0, 0, width, height);

        var cumulative = CumulativeChances();

        EmitDungenonDataChanged();
        AddRooms();
        ConnectRooms();

        foreach (var info in RandomStatus())
        {
            var p = info.position;
            // A corridor advances in its direction or slides along a room, so it ends within this many steps.
            for (int steps = 0; p is not null && steps <= width * height; steps++)
            {
                fill(TileType.Floor, p);
                p = NextDirection(info.dir, p);
            }
        }

        if (FindWalkStart(out var walk))
        {
            fill(TileType.Floor, walk);
            int area = (width - 2) * (height - 2);
            int factor = _MaxRoomCount - _Rooms.Count + 1;
            int lo = (int)(area * 0.07 * factor);
            int hi = (int)(area * 0.14 * factor);
            int length = random.Next(lo, hi);
            if (length >= 1) Walk(walk, length, cumulative);
        }

        FillLargeFloor();
        GenerateBoxSlots();
    }

    private float[] CumulativeChances()
    {
        var cumulative = new float[_DirectionChance.Length];
        for (int i = 0; i < cumulative.Length; i++)
            cumulative[i] = i == 0 ? _DirectionChance[0] : cumulative[i - 1] + _DirectionChance[i];
        return cumulative;
    }

    /// <summary>
    /// Draws interior cells until one is Floor. Without any interior Floor (no room was placed) there is no
    /// start and no walk.
    /// </summary>
    private bool FindWalkStart(out Vector2Int start)
    {
        start = new Vector2Int();
        if (!HasInteriorFloor()) return false;
        long bound = 64L * Math.Max(1, (_DungenonWidth - 2) * (_DungenonHeight - 2)) + 1024;
        for (long i = 0; i < bound; i++)
        {
            int x = random.Next(1, _DungenonWidth - 1);
            int y = random.Next(1, _DungenonHeight - 1);
            if (GetDungenonGrid(_DungenonData, x, y) == FloorCell)
            {
                start = new Vector2Int(x, y);
                return true;
            }
        }
        return false;
    }

    private bool HasInteriorFloor()
    {
        for (int x = 1; x <= _DungenonWidth - 2; x++)
            for (int y = 1; y <= _DungenonHeight - 2; y++)
                if (_DungenonData[x, y] == FloorCell) return true;
        return false;
    }

    // Rooms

    private void AddRooms()
    {
        int[] sizes = [0, 2, 4];
        int target = random.Next(_MinRoomCount, _MaxRoomCount + 1);
        int failures = 0;
        for (int attempt = 0; attempt < MaxRoomAttempts && failures <= 9 && _Rooms.Count < target; attempt++)
        {
            int b = Math.Min(5, Math.Min(_DungenonWidth, _DungenonHeight) - 4);
            int c = random.Next(sizes);
            int coin = random.Next(0, 2);
            int rw = coin == 0 ? b + c : b;
            int rh = coin == 0 ? b : b + c;
            int x = random.Next(3, _DungenonWidth - rw - 3);
            int y = random.Next(3, _DungenonHeight - rh - 3);
            if (x < 3 || y < 3) continue;
            if (y + rh >= _DungenonHeight - 1 || x + rw >= _DungenonWidth - 1) continue;
            var room = new RectInt(x, y, rw, rh);
            if (_Rooms.Exists(r => r.IntersectsWith(room)))
            {
                failures++;
                continue;
            }
            _Rooms.Add(room);
            for (int col = x; col <= x + rw - 1; col++)
            {
                fill(TileType.Floor, col, y, 1, 1);
                fill(TileType.Floor, col, y + rh - 1, 1, 1);
            }
            for (int row = y; row <= y + rh - 1; row++)
            {
                fill(TileType.Floor, x, row, 1, 1);
                fill(TileType.Floor, x + rw - 1, row, 1, 1);
            }
            failures = 0;
        }
    }

    private void ConnectRooms()
    {
        // The room list itself is sorted, so the outward corridors' ties later follow this order too.
        SortRoomsByY();
        var rooms = _Rooms;
        for (int i = 0; i + 1 < rooms.Count; i++)
        {
            var p = rooms[i];
            var q = rooms[i + 1];
            if (q.X > p.Right)
            {
                int y1 = random.Next(p.Y, p.Y + p.Height);
                int y2 = random.Next(q.Y, q.Y + q.Height);
                HorizontalThenVertical(p.Right, q.X - p.Right, y1, y2);
            }
            else if (q.X <= p.Right && q.Right >= p.X)
            {
                int x1 = random.Next(p.X, p.Right);
                int x2 = random.Next(q.X, q.Right);
                int gap = q.Y - p.Bottom, half = gap / 2;
                FillRun(x1, p.Bottom, 1, half);
                FillRun(Math.Min(x1, x2), p.Bottom + half, Math.Abs(x1 - x2) + 1, 1);
                FillRun(x2, p.Bottom + half, 1, gap - half);
            }
            else
            {
                int yq = random.Next(q.Y, q.Y + q.Height);
                int yp = random.Next(p.Y, p.Y + p.Height);
                HorizontalThenVertical(q.Right, p.X - q.Right, yq, yp);
            }
        }
    }

    /// <summary>A stable in-place sort by Y (insertion: rooms of equal Y keep their order; there are at most a few).</summary>
    private void SortRoomsByY()
    {
        for (int i = 1; i < _Rooms.Count; i++)
        {
            var room = _Rooms[i];
            int j = i;
            for (; j > 0 && _Rooms[j - 1].Y > room.Y; j--) _Rooms[j] = _Rooms[j - 1];
            _Rooms[j] = room;
        }
    }

    // A run of half the gap on row ya from column x0, a vertical joint, the rest of the gap on row yb.
    private void HorizontalThenVertical(int x0, int gap, int ya, int yb)
    {
        int half = gap / 2;
        FillRun(x0, ya, half, 1);
        FillRun(x0 + half, Math.Min(ya, yb), 1, Math.Abs(ya - yb) + 1);
        FillRun(x0 + half, yb, gap - half, 1);
    }

    private void FillRun(int x, int y, int width, int height)
    {
        if (width > 0 && height > 0) fill(TileType.Floor, x, y, width, height);
    }

    /// <summary>Whether some room holds (x, y), far edges excluded.</summary>
    public bool IsRoomContains(int x, int y)
    {
        foreach (var r in _Rooms)
            if (r.X <= x && x < r.X + r.Width && r.Y <= y && y < r.Y + r.Height) return true;
        return false;
    }

    // Outward corridors

    private List<RandomInformation> RandomStatus()
    {
        var result = new List<RandomInformation>();
        if (_Rooms.Count == 0) return result;

        var left = GetLeftBox();
        AddIfFillable(result, new Vector2Int(left.X, random.Next(left.Y, left.Y + left.Height)), Direction.CARDINAL[0]);
        var top = GetTopBox();
        AddIfFillable(result, new Vector2Int(random.Next(top.X, top.X + top.Width), top.Y), Direction.CARDINAL[1]);
        var right = GetRightBox();
        AddIfFillable(result, new Vector2Int(right.Right, random.Next(right.Y, right.Y + right.Height)), Direction.CARDINAL[2]);
        var bottom = GetBottomBox();
        AddIfFillable(result, new Vector2Int(random.Next(bottom.X, bottom.X + bottom.Width), bottom.Bottom), Direction.CARDINAL[3]);
        return result;
    }

    private void AddIfFillable(List<RandomInformation> list, Vector2Int position, Vector2Int dir)
    {
        if (CanFill(position))
            list.Add(new RandomInformation { position = position, dir = new Vector2Int(dir.x, dir.y) });
    }

    private RectInt GetLeftBox() => Pick((a, b) => b.X < a.X);
    private RectInt GetTopBox() => Pick((a, b) => b.Y < a.Y);
    private RectInt GetRightBox() => Pick((a, b) => b.Right > a.Right);
    private RectInt GetBottomBox() => Pick((a, b) => b.Bottom > a.Bottom);

    // The first room in list order that no later room beats.
    private RectInt Pick(Func<RectInt, RectInt, bool> beats)
    {
        var best = _Rooms[0];
        foreach (var r in _Rooms)
            if (beats(best, r)) best = r;
        return best;
    }

    /// <summary>
    /// The corridor's next cell: dir first, then the sideways directions in cardinal order, skipping cells in
    /// rooms; absent when a candidate leaves the interior or all lie in rooms.
    /// </summary>
    private Vector2Int? NextDirection(Vector2Int dir, Vector2Int pos)
    {
        if (TryStep(pos, dir.x, dir.y, out var next, out bool end)) return next;
        if (end) return null;
        for (int d = 0; d < 4; d++)
        {
            int dx = Direction.CardinalX[d], dy = Direction.CardinalY[d];
            if ((dx == dir.x && dy == dir.y) || (dx == -dir.x && dy == -dir.y)) continue;
            if (TryStep(pos, dx, dy, out next, out end)) return next;
            if (end) return null;
        }
        return null;
    }

    private bool TryStep(Vector2Int pos, int dx, int dy, out Vector2Int? next, out bool end)
    {
        next = null;
        int x = pos.x + dx, y = pos.y + dy;
        end = x < 1 || x > _DungenonWidth - 2 || y < 1 || y > _DungenonHeight - 2;
        if (end || IsRoomContains(x, y)) return false;
        next = new Vector2Int(x, y);
        return true;
    }

    public bool CanFill(Vector2Int p) => CanFill(p.x, p.y);

    /// <summary>Whether (x, y) lies in the interior.</summary>
    public bool CanFill(int x, int y) => x >= 1 && x <= _DungenonWidth - 2 && y >= 1 && y <= _DungenonHeight - 2;

    // Cells

    /// <summary>Writes type into the block, x outer and y inner, telling the listener of each write.</summary>
    public void fill(TileType type, int x, int y, int width, int height)
    {
        int v = (int)type;
        var listener = _CanEmitDungenonDataChangedEvent ? DungenonDataChangedEvent : null;
        int w = _DungenonData.GetLength(0), h = _DungenonData.GetLength(1);
        if (listener is null && x >= 0 && y >= 0 && width > 0 && height > 0 && x <= w - width && y <= h - height)
        {
            // Nobody to tell and all inside: a column of the block is one run of the data.
            var cells = FlatCells.Of(_DungenonData);
            for (int i = x; i < x + width; i++) cells.Slice(i * h + y, height).Fill(v);
            return;
        }
        for (int i = x; i < x + width; i++)
            for (int j = y; j < y + height; j++)
            {
                _DungenonData[i, j] = v;
                listener?.Invoke(i, j, type);
            }
    }

    public void fill(TileType type, Vector2Int p, int width = 1, int height = 1) => fill(type, p.x, p.y, width, height);

    /// <summary>Enables the listener and tells it once of cell (0, 0).</summary>
    public void EmitDungenonDataChanged()
    {
        _CanEmitDungenonDataChangedEvent = true;
        DungenonDataChangedEvent?.Invoke(0, 0, (TileType)GetDungenonGrid(_DungenonData, 0, 0));
    }

    /// <summary>The cell's value; Empty outside the level.</summary>
    public int GetDungenonGrid(int[,] data, int x, int y)
    {
        if (x < 0 || y < 0 || x >= data.GetLength(0) || y >= data.GetLength(1)) return EmptyCell;
        return data[x, y];
    }
}
