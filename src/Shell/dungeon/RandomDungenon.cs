namespace Shell.Dungeon;

/// <summary>
/// Rooms-and-mazes levels: full rooms on odd coordinates, winding one-cell maze corridors between them,
/// regions joined through door cells, dead ends filled back in, wall strips in some rooms, and box cells.
/// </summary>
public partial class RandomDungenon
{
    private const int EmptyCell = (int)TileType.Empty;
    private const int WallCell = (int)TileType.Wall;
    private const int FloorCell = (int)TileType.Floor;
    private const int DoorCell = (int)TileType.Door;
    private const int ItemCell = (int)TileType.Item;

    // Room placement gives up after this many attempts; levels on which rooms fit need far fewer.
    private const int MaxRoomAttempts = 10_000;

    /// <summary>Optional listener, called once by <see cref="EmitDungenonDataChanged"/>.</summary>
    public Action<int, int, TileType>? DungenonDataChangedEvent;

    private bool _CanEmitDungenonDataChangedEvent;
    private int _DungenonWidth = 51;
    private int _DungenonHeight = 51;
    private int[,] _DungenonData = new int[0, 0];
    private int[,] _DungenonRegions = new int[0, 0];
    private int _CurrentRegion = -1;
    private int _WindingPercent;
    private int _ExtraConnectorChance = 20;
    private readonly HashSet<Vector2Int> _SlotsByPass = [];
    private readonly HashSet<Vector2Int> _BoxSlotsWaitFor = [];
    private readonly HashSet<Vector2Int> _MonsterMustFillSlots = [];
    private readonly RandomX random;
    private readonly List<RectInt> _Rooms = [];

    public RandomDungenon() : this(DungeonRandom.Default)
    {
    }

    public RandomDungenon(DungeonRandom sources) => random = new RandomX(sources);

    /// <summary>The number of rooms to place.</summary>
    public int NumRoomTries = 7;

    /// <summary>(0, 0, width, height) after <see cref="Generate"/>.</summary>
    public RectInt DungenonBounds { get; private set; } = new();

    // Accessors

    public int[,] DungenonData => _DungenonData;
    public int DungenonWidth => _DungenonWidth;
    public int DungenonHeight => _DungenonHeight;
    public HashSet<Vector2Int> BoxSlotsWaitingFor => _BoxSlotsWaitFor;
    internal IReadOnlyList<RectInt> Rooms => _Rooms;
    internal int[,] Regions => _DungenonRegions;
    internal bool CanEmitDungenonDataChanged => _CanEmitDungenonDataChangedEvent;
    internal HashSet<Vector2Int> MonsterMustFillSlots => _MonsterMustFillSlots;

    /// <summary>Chance in percent, plus one, that a maze corridor turns when it could go straight.</summary>
    public int WindingPercent { get => _WindingPercent; set => _WindingPercent = value; }

    /// <summary>Chance in percent of an extra door on a connector that is no longer needed.</summary>
    public int ExtraConnectorChance { get => _ExtraConnectorChance; set => _ExtraConnectorChance = value; }

    public TileType this[int x, int y] => (TileType)GetDungenonGrid(_DungenonData, x, y);

    public TileType this[Vector2Int p] => (TileType)GetDungenonGrid(_DungenonData, p.x, p.y);

    /// <summary>NumRoomTries = Next(min, max).</summary>
    public void RandomRooms(int min, int max) => NumRoomTries = random.Next(min, max);

    // Generation

    public void Generate(int width, int height)
    {
        _DungenonWidth = width;
        _DungenonHeight = height;
        DungenonBounds = new RectInt(0, 0, width, height);
        _DungenonData = new int[width, height];
        _DungenonRegions = new int[width, height];
        _CurrentRegion = -1;
        fill(TileType.Wall, 0, 0, width, height);
        FillArray(-1, _DungenonRegions);

        AddRooms();
        GrowInEmptySpace();
        ConnectRegions();
        EmitDungenonDataChanged();
        RemoveDeadEnds();
        FillRooms();
        GenerateBoxSlots();
    }

    private void AddRooms()
    {
        int[] extra = [0, 2];
        for (int attempt = 0; attempt < MaxRoomAttempts && _Rooms.Count < NumRoomTries; attempt++)
        {
            int a = random.Next(extra);
            int coin = random.Next(0, 2);
            int rw = coin == 0 ? a + 3 : 3;
            int rh = coin == 0 ? 3 : a + 3;
            float bx = random.Next((_DungenonWidth - rw) * 0.5f);
            float by = random.Next((_DungenonHeight - rh) * 0.5f);
            var room = new RectInt(2 * (int)bx + 1, 2 * (int)by + 1, rw, rh);
            if (room.Y + rh >= _DungenonHeight - 1 || rw >= _DungenonWidth) continue;
            if (_Rooms.Exists(r => r.IntersectsWith(room))) continue;
            _Rooms.Add(room);
            _CurrentRegion++;
            for (int x = room.X; x < room.Right; x++)
                for (int y = room.Y; y < room.Bottom; y++) Carve(x, y);
        }
    }

    private void GrowInEmptySpace()
    {
        for (int y = 1; y < _DungenonHeight; y += 2)
            for (int x = 1; x < _DungenonWidth; x += 2)
                if (_DungenonData[x, y] == WallCell) GrowMaze(x, y);
    }

    private void GrowMaze(int x0, int y0)
    {
        _CurrentRegion++;
        Carve(x0, y0);
        var stack = new List<Vector2Int> { new(x0, y0) };
        var open = new List<Vector2Int>(4);
        Vector2Int? last = null;
        while (stack.Count > 0)
        {
            var c = stack[^1];
            open.Clear();
            foreach (var d in Direction.CARDINAL)
                if (DungenonBounds.Contains(c.x + 3 * d.x, c.y + 3 * d.y)
                    && _DungenonData[c.x + 2 * d.x, c.y + 2 * d.y] == WallCell)
                    open.Add(d);
            if (open.Count == 0)
            {
                stack.RemoveAt(stack.Count - 1);
                last = null;
                continue;
            }
            Vector2Int dir;
            if (last is null || !open.Contains(last) || random.Next(0, 100) <= _WindingPercent) dir = random.Next(open);
            else dir = last;
            Carve(c.x + dir.x, c.y + dir.y);
            Carve(c.x + 2 * dir.x, c.y + 2 * dir.y);
            stack.Add(new Vector2Int(c.x + 2 * dir.x, c.y + 2 * dir.y));
            last = dir;
        }
    }

    private void Carve(int x, int y)
    {
        _DungenonData[x, y] = FloorCell;
        _DungenonRegions[x, y] = _CurrentRegion;
    }

    /// <summary>Enables the listener and tells it once of cell (0, 0).</summary>
    public void EmitDungenonDataChanged()
    {
        _CanEmitDungenonDataChangedEvent = true;
        DungenonDataChangedEvent?.Invoke(0, 0, (TileType)GetDungenonGrid(_DungenonData, 0, 0));
    }

    // Cells

    /// <summary>Writes a block of cells (the listener is not told).</summary>
    public void fill(TileType type, int x, int y, int width, int height)
    {
        for (int i = x; i < x + width; i++)
            for (int j = y; j < y + height; j++) _DungenonData[i, j] = (int)type;
    }

    /// <summary>The cell, or Empty outside the level.</summary>
    public int GetDungenonGrid(int[,] data, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (x < 0 || y < 0 || x >= data.GetLength(0) || y >= data.GetLength(1)) return EmptyCell;
        return data[x, y];
    }

    /// <summary>Sets every element of a two-dimensional array to value.</summary>
    public static void FillArray<T>(T value, T[,] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int i = 0; i < array.GetLength(0); i++)
            for (int j = 0; j < array.GetLength(1); j++) array[i, j] = value;
    }
}
